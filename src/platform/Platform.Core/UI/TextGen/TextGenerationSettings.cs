namespace Engine;

/// <summary>
/// What the text generator lays out with. <see cref="generationExtents"/> is the box size in UI units and
/// <see cref="pivot"/> places it around the origin (0.5, 0.5: centred); the generator works in pixels:
/// glyphs at <see cref="fontSize"/> x <see cref="scaleFactor"/> and the box scaled alike.
/// </summary>
public struct TextGenerationSettings
{
    public Font? font;
    public Color color;
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public bool updateBounds;
    public VerticalWrapMode verticalOverflow;
    public HorizontalWrapMode horizontalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;
    public bool generateOutOfBounds;

    /// <summary>Whether two settings lay out alike (the generator keeps its result while they do).</summary>
    public readonly bool Matches(in TextGenerationSettings o) => color == o.color && LaysOutAs(o);

    /// <summary>Whether two settings place the same glyphs in the same spots (they may differ in colour).</summary>
    internal readonly bool LaysOutAs(in TextGenerationSettings o) =>
        ReferenceEquals(font, o.font) && fontSize == o.fontSize && lineSpacing == o.lineSpacing
        && richText == o.richText && scaleFactor == o.scaleFactor && fontStyle == o.fontStyle && textAnchor == o.textAnchor
        && alignByGeometry == o.alignByGeometry && resizeTextForBestFit == o.resizeTextForBestFit
        && resizeTextMinSize == o.resizeTextMinSize && resizeTextMaxSize == o.resizeTextMaxSize
        && verticalOverflow == o.verticalOverflow && horizontalOverflow == o.horizontalOverflow
        && generationExtents == o.generationExtents && pivot == o.pivot && generateOutOfBounds == o.generateOutOfBounds;
}
