/*
 * Tests the expression parser, the evaluation of its trees and ReflectionContext. Parser.Parse
 * turns text into a Node, and Eval computes it, asking an IContext for variables and function
 * calls. Malformed text therefore fails at Parse, while unknown names fail only at Eval. Small
 * private contexts supply fixed values, record lookups or pass an argument through, and Target is
 * the object that ReflectionContext looks into.
 */
using SimpleExpressionEngine;

namespace Common.Tests.Foundation.Expression;

public class ExpressionTests
{
    /// <summary>
    /// The keys "a.b_c" and "x.y" show that dots and underscores belong to a name. A name missing
    /// from the dictionary throws at lookup, which the test of "first" relies on.
    /// </summary>
    private sealed class Vars : IContext
    {
        public readonly Dictionary<string, double> Values = new() { ["x"] = 3, ["y"] = 4, ["a.b_c"] = 10, ["x.y"] = 7 };

        public double ResolveVariable(string name) => Values[name];

        public double CallFunction(string name, double[] a) => name switch
        {
            "max" => a.Max(),
            "sum" => a.Sum(),
            "neg" => -a[0],
            _ => throw new InvalidDataException("Unknown function: '" + name + "'"),
        };

        /// <summary>
        /// This overload gets the arguments as unevaluated nodes. Answering true settles the call;
        /// answering false sends it on to the overload with computed values, as happens for max and
        /// sum.
        /// </summary>
        public bool CallFunction(string name, Node[] arguments, out double value)
        {
            // "first" evaluates only its first argument itself.
            value = name == "first" ? arguments[0].Eval(this) : 0;
            return name == "first";
        }
    }

    /// <summary>
    /// Operators of equal rank group from the left: 10 - 4 - 3 is (10 - 4) - 3 = 3, not 9, and 100
    /// / 10 / 5 is 2, not 50. In "first(5, undefinedName)" the second argument would throw if it
    /// were evaluated.
    /// </summary>
    [Theory]
    [InlineData("2 + 3 * 4", 14)]
    [InlineData("(2 + 3) * 4", 20)]
    [InlineData("10 - 4 - 3", 3)]
    [InlineData("100 / 10 / 5", 2)]
    [InlineData("- -5", 5)]
    [InlineData("+5", 5)]
    [InlineData("-2 * 3", -6)]
    [InlineData("2 * -3", -6)]
    [InlineData("2 - -3", 5)]
    [InlineData("-(2 + 3)", -5)]
    [InlineData(".5", 0.5)]
    [InlineData("x * y + 1", 13)]
    [InlineData("a.b_c / x.y * 7", 10)]
    [InlineData("max(x, y, 2) * 2", 8)]
    [InlineData("sum(1, 2 * 3, (4))", 11)]
    [InlineData("neg(neg(x))", 3)]
    [InlineData("first(5, undefinedName)", 5)]
    [InlineData("  \t7\n", 7)]
    public void EvaluatesWithPrecedenceSignsVariablesAndCalls(string text, double value)
    {
        // Compared to 12 decimals because a case such as 10 / 7 * 7 may be off in the last bits.
        Assert.Equal(value, Parser.Parse(text).Eval(new Vars()), 12);
    }

    /// <summary>
    /// Positions count from zero and point at the offending token, or at the text's length when the
    /// end came too soon. A bad character is named where an operand is expected, as in "2+%", but
    /// after a complete operand, as in "2 % 3", it counts as trailing text. Exponents are not read,
    /// so "1.25e0" stops at the e, position 4.
    /// </summary>
    [Theory]
    [InlineData("2 * (3", "Missing close parenthesis", 6)]
    [InlineData("max(1, 2", "Missing close parenthesis", 8)]
    [InlineData("2 +", "Unexpect token: EOF", 3)]
    [InlineData("f()", "Unexpect token: CloseParens", 2)]
    [InlineData(")", "Unexpect token: CloseParens", 0)]
    [InlineData("*2", "Unexpect token: Multiply", 0)]
    [InlineData("2 3", "Unexpected characters at end of expression", 2)]
    [InlineData("2 % 3", "Unexpected characters at end of expression", 2)]
    [InlineData("1.25e0", "Unexpected characters at end of expression", 4)]
    [InlineData("+%", "Unexpected character '%'", 1)]
    [InlineData("2+%", "Unexpected character '%'", 2)]
    [InlineData("-#", "Unexpected character '#'", 1)]
    [InlineData("(%", "Unexpected character '%'", 1)]
    [InlineData("f(%", "Unexpected character '%'", 2)]
    [InlineData("f(1,%", "Unexpected character '%'", 4)]
    [InlineData("2*%", "Unexpected character '%'", 2)]
    public void SyntaxErrorsSayWhatAndWhere(string text, string message, int position)
    {
        var e = Assert.Throws<SyntaxException>(() => Parser.Parse(text));
        Assert.Equal(message, e.Message);
        Assert.Equal(position, e.Position);
    }

    [Theory]
    [InlineData(100_000, "(", "1", ")")]
    [InlineData(100_000, "-", "1", "")]
    [InlineData(100_000, "+", "1", "")]
    [InlineData(100_000, "f(", "1", ")")]
    public void DeepNestingIsAnErrorNotAStackOverflow(int depth, string open, string leaf, string close)
    {
        // A real stack overflow would end the whole test process and could not be caught, so the
        // parser has to refuse such text itself.
        string text = string.Concat(Enumerable.Repeat(open, depth)) + leaf + string.Concat(Enumerable.Repeat(close, depth));
        Assert.Equal("Expression nested too deeply", Assert.Throws<SyntaxException>(() => Parser.Parse(text)).Message);
        // Two levels below the limit must still parse and evaluate, which keeps the limit from
        // being stricter than MaxDepth suggests.
        int n = Parser.MaxDepth - 2;
        string fits = string.Concat(Enumerable.Repeat(open, n)) + leaf + string.Concat(Enumerable.Repeat(close, n));
        // An odd number of minus signs leaves -1, an even number 1. The other openings keep the
        // leaf's value, since Identity returns a call's first argument.
        double expected = open == "-" && n % 2 == 1 ? -1 : 1;
        Assert.Equal(expected, Parser.Parse(fits).Eval(new Identity()), 12);
    }

    /// <summary>
    /// Chains without nesting must not run into the depth limit. 1,001 ones joined by minus give 1
    /// - 1,000 = -999; 2,000 times -1 gives -1 + 1,999 = 1,998; 1,100 twos divided in turn come to
    /// 2^-1098, which is below the smallest double and becomes 0.
    /// </summary>
    [Theory]
    [InlineData("+", "1", 200_000, 200_000)]
    [InlineData("-", "1", 1_001, -999)]
    [InlineData("*", "1", 200_000, 1)]
    [InlineData("/", "2", 1_100, 0)]
    [InlineData("+", "2*3", 50_000, 300_000)]
    [InlineData("+", "(1+1)", 5_000, 10_000)]
    [InlineData("-", "-1", 2_000, 1_998)]
    public void AFlatChainOfAnyLengthEvaluates(string op, string term, int terms, double expected)
    {
        string text = string.Join(op, Enumerable.Repeat(term, terms));
        Assert.Equal(expected, Parser.Parse(text).Eval(new Vars()), 9);
    }

    [Fact]
    public void ALongChainEvaluatesEachLeftOperandBeforeItsRight()
    {
        const int n = 3_000;
        var seen = new List<string>();
        var ctx = new Recording(seen);
        string text = string.Join("-", Enumerable.Range(0, n).Select(i => "v" + i));
        // v0 counts as 0 and each later term is subtracted, so the result is minus the sum of 1 to
        // 2,999, which is -4,498,500.
        Assert.Equal(-(n - 1) * (double)n / 2, Parser.Parse(text).Eval(ctx));
        Assert.Equal(Enumerable.Range(0, n).Select(i => "v" + i), seen);
    }

    [Fact]
    public void NumbersWithTwoSeparatedPointsFailWithTheFormatError()
    {
        // Text like this is taken as one number and fails in the conversion, so callers get a
        // FormatException and not a SyntaxException with a position.
        Assert.Throws<FormatException>(() => Parser.Parse("1.2.3"));
        Assert.Equal("x.y", Assert.IsType<NodeVariable>(Parser.Parse("x.y")).variableName);
        Assert.True(double.IsPositiveInfinity(Parser.Parse("1/0").Eval(new Vars())));
    }

    /// <summary>
    /// The members differ in visibility, static or instance, return type and parameters, so that
    /// each lookup rule has a member that meets or breaks it. Renaming or adding a member can
    /// change which expressions resolve.
    /// </summary>
    public class Target
    {
        public double r { get; set; } = 1.5;
        public double max(double a, double b) => Math.Max(a, b);
        public int whole => 2;
        public static double sr => 9;
        public static double twice(double a) => 2 * a;
        private double secret(double a) => a;
        internal double inner { get; } = 4;
        public double calls;
        public double count(double a) => ++calls + a;
        public double max(double a, double b, double c) => Math.Max(a, Math.Max(b, c));
        public double pick(int a) => a;
        public double pick(double a) => -a;
        public double fail(double a) => throw new ArithmeticException("fail " + a);
        public double broken => throw new ArithmeticException("broken");
    }

    [Fact]
    public void ReflectionContextCallsPublicInstanceMembersOfItsTarget()
    {
        var target = new Target();
        var ctx = new ReflectionContext(target);
        Assert.Equal(3, Parser.Parse("max(r, 2) * 1.5").Eval(ctx));
        // count(2) returns 1 + 2 = 3. Its counter then shows that the argument was evaluated once,
        // even though a context is offered the call in two forms.
        Assert.Equal(3, Parser.Parse("max(r, count(2))").Eval(ctx));
        Assert.Equal(1, target.calls);
        // A result must be a double already: the int from whole is not converted.
        Assert.Throws<InvalidCastException>(() => Parser.Parse("whole").Eval(ctx));
    }

    /// <summary>
    /// Overloads are told apart by argument count, and with equal counts the one taking double
    /// wins: pick(3) gives -3, while the int version would give 3.
    /// </summary>
    [Theory]
    [InlineData("sr", 9)]
    [InlineData("twice(4)", 8)]
    [InlineData("max(1, 2)", 2)]
    [InlineData("max(1, 5, 2)", 5)]
    [InlineData("pick(3)", -3)]
    public void ReflectionContextFindsPublicStaticMembersAndTheOverloadOfTheCallsCount(string text, double expected)
        => Assert.Equal(expected, Parser.Parse(text).Eval(new ReflectionContext(new Target())));

    [Theory]
    [InlineData("fail(2)", "fail 2")]
    [InlineData("broken", "broken")]
    public void ATargetMembersOwnExceptionReachesTheCallerUnwrapped(string text, string message)
    {
        // Reflection normally wraps such errors in TargetInvocationException. Assert.Throws
        // accepts only the exact type, so a wrapped one would fail here.
        var e = Assert.Throws<ArithmeticException>(() => Parser.Parse(text).Eval(new ReflectionContext(new Target())));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The grammar has no empty argument list, so methods without parameters, such as get_r and
    /// GetHashCode, are tried with one argument and must be refused.
    /// </summary>
    [Theory]
    [InlineData("inner", "Unknown variable: 'inner'")]
    [InlineData("nothing", "Unknown variable: 'nothing'")]
    [InlineData("max(1)", "Unknown function: 'max'")]
    [InlineData("twice(1, 2)", "Unknown function: 'twice'")]
    [InlineData("secret(1)", "Unknown function: 'secret'")]
    [InlineData("get_r(1)", "Unknown function: 'get_r'")]
    [InlineData("GetHashCode(1)", "Unknown function: 'GetHashCode'")]
    [InlineData("nothing(1)", "Unknown function: 'nothing'")]
    public void ReflectionContextNeverReachesHiddenMembersNorAnotherArgumentCount(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Parser.Parse(text).Eval(new ReflectionContext(new Target())));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Notes each variable as it is resolved and takes its value from the digits after the first
    /// letter, so v12 is 12. The order of the notes is thus the order of evaluation.
    /// </summary>
    private sealed class Recording(List<string> seen) : IContext
    {
        public double ResolveVariable(string name)
        {
            seen.Add(name);
            return double.Parse(name.AsSpan(1));
        }
        public double CallFunction(string name, double[] arguments) => throw new InvalidOperationException();
        public bool CallFunction(string name, Node[] arguments, out double value)
        {
            value = 0;
            return false;
        }
    }

    private sealed class Identity : IContext
    {
        public double ResolveVariable(string name) => 0;
        public double CallFunction(string name, double[] arguments) => arguments[0];
        public bool CallFunction(string name, Node[] arguments, out double value)
        {
            value = 0;
            return false;
        }
    }
}
