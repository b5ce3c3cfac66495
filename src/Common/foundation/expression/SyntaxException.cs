namespace SimpleExpressionEngine;

/// <summary>A malformed expression. <see cref="Position"/> is the index in the text (from 0) of the character
/// at which the parser stopped, -1 when not known.</summary>
public class SyntaxException : Exception
{
    public SyntaxException(string message) : this(message, -1) { }

    public SyntaxException(string message, int position) : base(message) => Position = position;

    public int Position { get; }

    public override string ToString() => Position < 0 ? base.ToString() : $"{Message} (at {Position}){Environment.NewLine}{base.ToString()}";
}
