namespace QON;

/// <summary>What nodes and the parser need of the component that owns them.</summary>
public interface Owner
{
    /// <summary>The least height of a line.</summary>
    int minLineHeight { get; set; }

    /// <summary>The exclusion areas text flows around, or null.</summary>
    Around around { get; }

    /// <summary>Where the placement pass caches what the text draws, or null.</summary>
    RenderCache renderCache { get; }

    /// <summary>Extra advance in pixels added to every character of <paramref name="font"/>.</summary>
    float GetWordSpacing(Engine.Font font);

    /// <summary>Formatting of nodes whose own is <see cref="Anchor.Null"/>.</summary>
    Anchor anchor { get; }

    /// <summary>The hover state of a node changed: redraw.</summary>
    void SetRenderDirty();

    /// <summary>The segmenter that cuts text runs into elements, or null.</summary>
    ElementSegment elementSegment { get; }

    /// <summary>
    /// The draw object of <paramref name="type"/> and <paramref name="key"/> used since the draws were last freed,
    /// or a new one (then <paramref name="onCreate"/> gets it with <paramref name="para"/>); null without a component.
    /// </summary>
    Draw GetDraw(DrawType type, long key, Action<Draw, object> onCreate, object para);

    /// <summary>The material draw objects start from, or null.</summary>
    Engine.Material material { get; }

    /// <summary>Vertical alignment of nodes whose own is <see cref="LineAlignment.Default"/>.</summary>
    LineAlignment lineAlignment { get; }
}
