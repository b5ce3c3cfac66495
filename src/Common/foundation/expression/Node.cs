namespace SimpleExpressionEngine;

/// <summary>A node of a parsed expression; <see cref="Eval"/> computes its value against a context.</summary>
public abstract class Node
{
    /// <summary>The node's height in the tree (1 for a leaf), set by the parser.</summary>
    internal int Depth = 1;

    public abstract double Eval(IContext ctx);
}
