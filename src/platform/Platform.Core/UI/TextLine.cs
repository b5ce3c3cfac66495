namespace Engine;

/// <summary>One laid-out line: its text and pen width in pixels.</summary>
public readonly record struct TextLine(string Text, float Width);
