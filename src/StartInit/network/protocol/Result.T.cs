/*
 * Carries a reply's code, content and error object, also readable untyped through IResult; code 0
 * counts as success.
 */
namespace Network.Protocol;

/// <summary>A reply with a typed content.</summary>
public class Result<T> : IResult
{
    public int code;
    public T content;
    public object errorInfo;

    public int Code => code;
    public object value => content;
    object IResult.errorInfo => errorInfo;
    public bool isSucc => code == 0;
    public bool isError => code != 0;
}
