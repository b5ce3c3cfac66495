namespace SimpleExpressionEngine;

/// <summary>
/// A call with at least one argument. The context may evaluate the argument nodes itself; otherwise they are
/// evaluated left to right and passed as values.
/// </summary>
public class NodeFunctionCall : Node
{
    private readonly string _functionName;
    private readonly Node[] _arguments;

    public NodeFunctionCall(string functionName, Node[] arguments)
    {
        _functionName = functionName;
        _arguments = arguments;
    }

    public override double Eval(IContext ctx)
    {
        if (ctx.CallFunction(_functionName, _arguments, out double value)) return value;
        var values = new double[_arguments.Length];
        for (int i = 0; i < _arguments.Length; i++) values[i] = _arguments[i].Eval(ctx);
        return ctx.CallFunction(_functionName, values);
    }
}
