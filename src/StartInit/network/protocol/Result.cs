/*
 * Carries a reply with untyped content; IResult.errorInfo is implemented explicitly because the
 * public field takes the name.
 */
namespace Network.Protocol;

/// <summary>A reply with any content.</summary>
public class Result : IResult
{
    public int code;
    public object content;
    public object errorInfo;

    public int Code => code;
    public object value => content;
    object IResult.errorInfo => errorInfo;
}
