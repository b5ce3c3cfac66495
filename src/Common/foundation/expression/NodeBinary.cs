namespace SimpleExpressionEngine;

/// <summary>A binary operation; the left operand is evaluated first.</summary>
public class NodeBinary : Node
{
    private readonly Node _lhs;
    private readonly Node _rhs;
    private readonly Func<double, double, double> _op;

    public NodeBinary(Node lhs, Node rhs, Func<double, double, double> op)
    {
        _lhs = lhs;
        _rhs = rhs;
        _op = op;
    }

    public override double Eval(IContext ctx)
    {
        double lhs = _lhs.Eval(ctx);
        double rhs = _rhs.Eval(ctx);
        return _op(lhs, rhs);
    }
}
