namespace Network.Protocol;

/// <summary>A reply result: code 0 is success.</summary>
public interface IResult
{
    int Code { get; }
    object value { get; }
    object errorInfo { get; }
}
