using System.Buffers;

namespace SimpleExpressionEngine;

/// <summary>A binary operation; the left operand is evaluated first.</summary>
public class NodeBinary : Node
{
    // Left chains up to this long are evaluated by recursion; longer ones in a loop.
    private const int RecursiveChain = 64;

    private readonly Node _lhs;
    private readonly Node _rhs;
    private readonly Func<double, double, double> _op;
    // How many binary nodes follow this one down the left operands (a left-folded 1+2+3+... is one chain).
    private readonly int _chain;

    public NodeBinary(Node lhs, Node rhs, Func<double, double, double> op)
    {
        _lhs = lhs;
        _rhs = rhs;
        _op = op;
        _chain = lhs is NodeBinary left ? left._chain + 1 : 0;
    }

    public override double Eval(IContext ctx)
    {
        if (_chain >= RecursiveChain) return EvalChain(ctx);
        double lhs = _lhs.Eval(ctx);
        double rhs = _rhs.Eval(ctx);
        return _op(lhs, rhs);
    }

    // The length of a flat chain costs no stack: walk down its left operands, then fold back up, in the same
    // order as the recursion (each left operand before its right).
    private double EvalChain(IContext ctx)
    {
        NodeBinary[] chain = ArrayPool<NodeBinary>.Shared.Rent(_chain + 1);
        int n = 0;
        try
        {
            Node node = this;
            while (node is NodeBinary b)
            {
                chain[n++] = b;
                node = b._lhs;
            }
            double value = node.Eval(ctx);
            for (int i = n - 1; i >= 0; i--) value = chain[i]._op(value, chain[i]._rhs.Eval(ctx));
            return value;
        }
        finally
        {
            Array.Clear(chain, 0, n);
            ArrayPool<NodeBinary>.Shared.Return(chain);
        }
    }
}
