namespace Engine.Runtime;

/// <summary>How a metadata image handed over relates to the module of the same name compiled into the program.</summary>
public enum HomologousImageMode
{
    /// <summary>The image is the same module.</summary>
    Consistent = 0,

    /// <summary>The image may be a superset of the compiled module.</summary>
    SuperSet = 1,
}
