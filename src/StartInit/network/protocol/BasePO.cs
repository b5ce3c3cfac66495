namespace Network.Protocol;

/// <summary>Flags of a root or result property object.</summary>
public class BasePO
{
    public const string ContentKey = "content";
    public const string CodeKey = "code";

    bool _isRoot;
    bool _isResult;

    public bool IsRoot
    {
        get => _isRoot;
        set => _isRoot = value;
    }

    public bool IsResult
    {
        get => _isResult;
        set => _isResult = value;
    }
}
