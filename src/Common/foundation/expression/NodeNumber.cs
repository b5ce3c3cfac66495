/*
 * A literal leaf whose evaluation returns the parsed value and never consults the context.
 */
namespace SimpleExpressionEngine;

public class NodeNumber : Node
{
    private readonly double _number;

    public NodeNumber(double number) => _number = number;

    public override double Eval(IContext ctx) => _number;
}
