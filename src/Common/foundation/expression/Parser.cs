namespace SimpleExpressionEngine;

/// <summary>
/// Recursive-descent parser of arithmetic expressions into a tree of <see cref="Node"/>s: + and - fold to the
/// left over * and /, which fold over unary signs, which bind tighter than any binary operator. Errors raise
/// <see cref="SyntaxException"/> with the position of the character where parsing stopped. Nesting deeper than
/// <see cref="MaxDepth"/> (parentheses, signs, or a tree that deep) is an error, so no text can exhaust the stack;
/// a flat chain of operators (1 + 2 + 3 ...) may be of any length.
/// </summary>
public class Parser
{
    /// <summary>How deep parentheses, signs and the resulting tree may nest.</summary>
    public const int MaxDepth = 200;

    private readonly Tokenizer _tokenizer;
    private int _depth;

    public Parser(Tokenizer tokenizer) => _tokenizer = tokenizer;

    public static Node Parse(string str) => Parse(new Tokenizer(new StringReader(str)));

    public static Node Parse(Tokenizer tokenizer) => new Parser(tokenizer).ParseExpression();

    public Node ParseExpression()
    {
        Node expr = ParseAddSubtract();
        if (_tokenizer.Token != Token.EOF) throw Error("Unexpected characters at end of expression");
        return expr;
    }

    private Node ParseAddSubtract()
    {
        Node lhs = ParseMultiplyDivide();
        while (true)
        {
            Func<double, double, double> op = _tokenizer.Token switch
            {
                Token.Add => static (a, b) => a + b,
                Token.Subtract => static (a, b) => a - b,
                _ => null,
            };
            if (op == null) return lhs;
            Advance();
            lhs = Binary(lhs, ParseMultiplyDivide(), op);
        }
    }

    private Node ParseMultiplyDivide()
    {
        Node lhs = ParseUnary();
        while (true)
        {
            Func<double, double, double> op = _tokenizer.Token switch
            {
                Token.Multiply => static (a, b) => a * b,
                Token.Divide => static (a, b) => a / b,
                _ => null,
            };
            if (op == null) return lhs;
            Advance();
            lhs = Binary(lhs, ParseUnary(), op);
        }
    }

    private Node ParseUnary()
    {
        Enter();
        try
        {
            if (_tokenizer.Token == Token.Add)
            {
                Advance();
                return ParseUnary();
            }
            if (_tokenizer.Token == Token.Subtract)
            {
                Advance();
                Node rhs = ParseUnary();
                return Deep(new NodeUnary(rhs, static a => -a), rhs.Depth + 1);
            }
            return ParseLeaf();
        }
        finally
        {
            _depth--;
        }
    }

    private Node ParseLeaf()
    {
        if (_tokenizer.Token == Token.Number)
        {
            var node = new NodeNumber(_tokenizer.Number);
            _tokenizer.NextToken();
            return node;
        }

        if (_tokenizer.Token == Token.OpenParens)
        {
            Advance();
            Node node = ParseAddSubtract();
            if (_tokenizer.Token != Token.CloseParens) throw Error("Missing close parenthesis");
            _tokenizer.NextToken();
            return node;
        }

        if (_tokenizer.Token == Token.Identifier)
        {
            string name = _tokenizer.Identifier;
            _tokenizer.NextToken();
            if (_tokenizer.Token != Token.OpenParens) return new NodeVariable(name);

            Advance();
            var arguments = new List<Node>();
            int depth = 0;
            while (true)
            {
                Node arg = ParseAddSubtract();
                arguments.Add(arg);
                depth = Math.Max(depth, arg.Depth);
                if (_tokenizer.Token != Token.Comma) break;
                Advance();
            }
            if (_tokenizer.Token != Token.CloseParens) throw Error("Missing close parenthesis");
            _tokenizer.NextToken();
            return Deep(new NodeFunctionCall(name, arguments.ToArray()), depth + 1);
        }

        throw Error(string.Format("Unexpect token: {0}", _tokenizer.Token));
    }

    // Moves past an operator, a parenthesis or a comma, after which an operand must follow. A character outside
    // the grammar there would leave the token in place and the parser repeating itself: it is an error.
    private void Advance()
    {
        _tokenizer.NextToken();
        if (_tokenizer.Stuck) throw Error(string.Format("Unexpected character '{0}'", _tokenizer.CurrentChar));
    }

    private void Enter()
    {
        if (++_depth > MaxDepth)
        {
            _depth--;
            throw Error("Expression nested too deeply");
        }
    }

    // A binary node on a left operand that is itself binary continues its chain, which evaluates in a loop: only
    // the right operand adds to the depth.
    private Node Binary(Node lhs, Node rhs, Func<double, double, double> op)
        => Deep(new NodeBinary(lhs, rhs, op), lhs is NodeBinary ? Math.Max(lhs.Depth, rhs.Depth + 1) : Math.Max(lhs.Depth, rhs.Depth) + 1);

    // Evaluation recurses through the tree: a tree deeper than the limit is refused.
    private Node Deep(Node node, int depth)
    {
        if (depth > MaxDepth * 5) throw Error("Expression nested too deeply");
        node.Depth = depth;
        return node;
    }

    private SyntaxException Error(string message) => new(message, _tokenizer.Position);
}
