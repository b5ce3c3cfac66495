/*
 * Evaluates its operand, then applies the operator to the result; the parser builds one for a
 * leading minus, while a leading plus yields no node.
 */
namespace SimpleExpressionEngine;

public class NodeUnary : Node
{
    private readonly Node _rhs;
    private readonly Func<double, double> _op;

    public NodeUnary(Node rhs, Func<double, double> op)
    {
        _rhs = rhs;
        _op = op;
    }

    public override double Eval(IContext ctx) => _op(_rhs.Eval(ctx));
}
