namespace SimpleExpressionEngine;

/// <summary>A node of a parsed expression; <see cref="Eval"/> computes its value against a context.</summary>
public abstract class Node
{
    /// <summary>How deep evaluating the node recurses (1 for a leaf; a flat operator chain counts once), set by the parser.</summary>
    internal int Depth = 1;

    public abstract double Eval(IContext ctx);
}
