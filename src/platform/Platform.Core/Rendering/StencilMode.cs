namespace Engine;

/// <summary>
/// How a UI draw uses the stencil buffer (cleared to 0 each frame). Masks nest: a mask inside n masks writes
/// n + 1 where the stencil holds n, its content tests for n + 1, and afterwards it erases back to n.
/// </summary>
public enum StencilMode
{
    /// <summary>No test, no write.</summary>
    Off,

    /// <summary>Draws where the stencil equals the reference.</summary>
    Test,

    /// <summary>Where the stencil equals reference - 1, sets it to the reference (and draws colour when asked).</summary>
    Write,

    /// <summary>Where the stencil equals the reference, sets it to reference - 1.</summary>
    Erase,
}
