namespace Engine;

/// <summary>Whether an input field takes one line and what Return does.</summary>
public enum InputFieldLineType
{
    /// <summary>One line; Return ends the edit.</summary>
    SingleLine = 0,
    /// <summary>Lines wrap; Return ends the edit.</summary>
    MultiLineSubmit = 1,
    /// <summary>Lines wrap; Return adds a line.</summary>
    MultiLineNewline = 2,
}
