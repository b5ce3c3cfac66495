/*
 * Keeps only the name and looks it up at each evaluation, so one parsed tree can serve several
 * contexts.
 */
namespace SimpleExpressionEngine;

/// <summary>A variable, answered by <see cref="IContext.ResolveVariable"/>.</summary>
public class NodeVariable : Node
{
    private readonly string _variableName;

    public NodeVariable(string variableName) => _variableName = variableName;

    /// <summary>
    /// Lets a context that is handed unevaluated argument nodes read the name instead of the value.
    /// </summary>
    public string variableName => _variableName;

    public override double Eval(IContext ctx) => ctx.ResolveVariable(_variableName);
}
