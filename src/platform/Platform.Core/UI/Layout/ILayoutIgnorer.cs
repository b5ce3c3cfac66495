namespace Engine;

/// <summary>Lets a rectangle leave its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
