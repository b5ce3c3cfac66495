namespace Network.Protocol;

/// <summary>A reply with a text content.</summary>
public class ResultStr : IResult
{
    public int code;
    public string content;
    public object errorInfo;

    public int Code => code;
    public object value => content;
    object IResult.errorInfo => errorInfo;
}
