namespace Engine;

/// <summary>The text's own layout sizes (preferred width unwrapped, preferred height at the rect's width) serve the layout.</summary>
public partial class Text : ILayoutElement
{
}
