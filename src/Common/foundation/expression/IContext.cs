namespace SimpleExpressionEngine;

/// <summary>Supplies the variables and functions of an expression by name.</summary>
public interface IContext
{
    double ResolveVariable(string name);

    double CallFunction(string name, double[] arguments);

    /// <summary>Answers true and sets <paramref name="value"/> when the context evaluates the argument nodes itself.</summary>
    bool CallFunction(string name, Node[] arguments, out double value);
}
