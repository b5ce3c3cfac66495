namespace Engine;

/// <summary>
/// Something the canvas update rebuilds: layouts (the layout stages) and graphics (the render stages). Register
/// with <see cref="CanvasUpdateRegistry"/>; each registration is served once, at the next canvas update.
/// </summary>
public interface ICanvasElement
{
    /// <summary>Called once per stage of the queue it was registered in.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>The element's transform (layout elements are rebuilt parents first by its depth).</summary>
    Transform Transform { get; }

    /// <summary>Called after all layout stages ran.</summary>
    void LayoutComplete();

    /// <summary>Called after all render stages ran.</summary>
    void GraphicUpdateComplete();

    /// <summary>True once the element's object is gone; it is then dropped without a rebuild.</summary>
    bool IsDestroyed { get; }
}
