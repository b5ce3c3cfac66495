namespace XTools;

/// <summary>An object that resets itself before its pool takes it back.</summary>
public interface IFree
{
    void Free();
}
