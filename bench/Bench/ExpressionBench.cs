using BenchmarkDotNet.Attributes;
using SimpleExpressionEngine;

namespace Bench;

/// <summary>
/// One formula, "x * 2 + max(y, 3) / (x - 1.5)", evaluated from its parsed tree against the same formula as a
/// compiled C# lambda, both reading x and y from one context object, over the same 100 inputs. Figures are per
/// evaluation.
/// </summary>
[MemoryDiagnoser]
public class ExpressionBench
{
    public sealed class Vars : IContext
    {
        public double x = 4;
        public double y = 7;

        public double ResolveVariable(string name) => name == "x" ? x : y;

        public double CallFunction(string name, double[] arguments) => Math.Max(arguments[0], arguments[1]);

        public bool CallFunction(string name, Node[] arguments, out double value)
        {
            value = 0;
            return false;
        }
    }

    private readonly Vars _vars = new();
    private Node _tree;
    private Func<Vars, double> _lambda;

    [GlobalSetup]
    public void Setup()
    {
        _tree = Parser.Parse("x * 2 + max(y, 3) / (x - 1.5)");
        _lambda = v => v.x * 2 + Math.Max(v.y, 3) / (v.x - 1.5);
    }

    private const int Inputs = 100;

    [Benchmark(Baseline = true, OperationsPerInvoke = Inputs)]
    public double CompiledLambda()
    {
        double sum = 0;
        for (int i = 0; i < Inputs; i++)
        {
            _vars.x = i;
            _vars.y = Inputs - i;
            sum += _lambda(_vars);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Inputs)]
    public double ParsedTree()
    {
        double sum = 0;
        for (int i = 0; i < Inputs; i++)
        {
            _vars.x = i;
            _vars.y = Inputs - i;
            sum += _tree.Eval(_vars);
        }
        return sum;
    }
}
