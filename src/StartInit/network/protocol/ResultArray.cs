namespace Network.Protocol;

/// <summary>A reply with an array content, empty (never none) until filled.</summary>
public class ResultArray<T> : IResult
{
    public int code;
    public T[] content = Array.Empty<T>();
    public object errorInfo;

    public int Code => code;
    public object value => content;
    object IResult.errorInfo => errorInfo;
    public bool isSucc => code == 0;
    public bool isError => code != 0;
}
