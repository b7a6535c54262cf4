/*
 * Turns a condition's text into the node tree that ExpressionEvaluator computes. Parse splits the
 * whole text into tokens, then a fresh parser walks them with one forward cursor and never steps
 * back. Each level parses its operands through the next tighter level, and ParsePrimary re-enters
 * ParseOr for parentheses and ParseCall for arguments. The methods share only the cursor and the
 * token list, so a level must consume exactly its own tokens before it returns.
 */
namespace PacketTiles.Game.Config;

/// <summary>
/// Recursive descent over the tokens, one method per binding level from the loosest (Or) to the tightest
/// (prefix signs); names are resolved against the variables here, so an unknown name fails before evaluation.
/// </summary>
internal sealed class ExpressionParser
{
    static readonly string[] Comparisons = ["=", "<>", "<", ">", "<=", ">="];

    readonly ConditionText _condition;
    readonly IReadOnlyDictionary<string, object> _variables;
    readonly List<Token> _tokens;
    /// <summary>
    /// Stays within the list because a Take not preceded by a matching Peek is followed by a check
    /// that throws on the End token.
    /// </summary>
    int _next;

    ExpressionParser(ConditionText condition, IReadOnlyDictionary<string, object> variables)
    {
        _condition = condition;
        _variables = variables;
        _tokens = ExpressionTokenizer.Tokenize(condition);
    }

    /// <param name="variables">Keyed without regard to letter case.</param>
    public static ExpressionNode Parse(ConditionText condition, IReadOnlyDictionary<string, object> variables)
    {
        var parser = new ExpressionParser(condition, variables);
        var tree = parser.ParseOr();
        var rest = parser.Peek;
        // Leftover tokens are an error: without this test "a = 1 b" would quietly be read as "a =
        // 1".
        return rest.Kind == TokenKind.End ? tree : throw parser.Unexpected(rest);
    }

    Token Peek => _tokens[_next];

    Token Take() => _tokens[_next++];

    ExpressionNode ParseOr() => ParseLeftToRight(ParseAnd, "Or");

    ExpressionNode ParseAnd() => ParseLeftToRight(ParseNot, "And");

    /// <summary>
    /// Not binds looser than comparisons, so Not a = b means Not (a = b), but tighter than And. The
    /// recursion permits repeated Not.
    /// </summary>
    ExpressionNode ParseNot()
    {
        if (!Peek.Is("Not"))
            return ParseIs();
        var not = Take();
        return new UnaryNode("Not", ParseNot(), not.Index);
    }

    ExpressionNode ParseIs()
    {
        var operand = ParseInOrLike();
        while (Peek.Is("Is"))
        {
            var @is = Take();
            var negated = Peek.Is("Not");
            if (negated)
                Take();
            Expect("Null");
            operand = new IsNullNode(operand, negated, @is.Index);
        }
        return operand;
    }

    /// <summary>
    /// Like and In bind looser than comparison and arithmetic, so the pattern in x Like 'a' + '*'
    /// is the joined text 'a*'.
    /// </summary>
    ExpressionNode ParseInOrLike()
    {
        var operand = ParseComparison();
        while (true)
        {
            if (Peek.Is("Like"))
            {
                var like = Take();
                operand = new BinaryNode("Like", operand, ParseComparison(), like.Index);
            }
            else if (Peek.Is("In"))
            {
                var @in = Take();
                operand = new InNode(operand, ParseLiteralList(), @in.Index);
            }
            else
            {
                return operand;
            }
        }
    }

    /// <summary>
    /// At least one item is required; "In ()" fails because the closing bracket is not a literal.
    /// </summary>
    List<LiteralNode> ParseLiteralList()
    {
        Expect("(");
        var items = new List<LiteralNode> { ParseListLiteral() };
        while (Peek.Is(","))
        {
            Take();
            items.Add(ParseListLiteral());
        }
        Expect(")");
        return items;
    }

    /// <summary>
    /// Items are fixed here since the evaluator reads their values without evaluating them. A sign
    /// is accepted only before a number and is folded into the value; when there is none, the first
    /// token is the literal itself.
    /// </summary>
    LiteralNode ParseListLiteral()
    {
        var sign = Peek;
        var signed = sign.Is("-") || sign.Is("+");
        if (signed)
            Take();
        var token = Take();
        if (token.Kind == TokenKind.Number)
            return new LiteralNode(sign.Is("-") ? ExpressionOperators.Negate(token.Value!, _condition, sign.Index) : token.Value, sign.Index);
        if (!signed && IsWordLiteral(token))
            return new LiteralNode(LiteralValue(token), token.Index);
        throw _condition.Error(token.Index, $"expected a literal in the list of In but found {token.Describe()}");
    }

    /// <summary>
    /// Chains group from the left: 1 &lt; 2 &lt; 3 becomes (1 &lt; 2) &lt; 3, which the evaluator
    /// refuses as a truth value against a number.
    /// </summary>
    ExpressionNode ParseComparison() => ParseLeftToRight(ParseAdditive, Comparisons);

    ExpressionNode ParseAdditive() => ParseLeftToRight(ParseRemainder, "+", "-");

    /// <summary>
    /// The remainder has a level of its own, between + and *: 10 % 4 * 2 is 10 % 8, which is 2, not
    /// 4.
    /// </summary>
    ExpressionNode ParseRemainder() => ParseLeftToRight(ParseMultiplicative, "%");

    ExpressionNode ParseMultiplicative() => ParseLeftToRight(ParseSigned, "*", "/");

    ExpressionNode ParseSigned()
    {
        if (!Peek.Is("-") && !Peek.Is("+"))
            return ParsePrimary();
        var sign = Take();
        return new UnaryNode((string)sign.Value!, ParseSigned(), sign.Index);
    }

    /// <summary>
    /// Literal words are tested before names, so a variable called True cannot be reached. A name
    /// followed by "(" is a call, and functions and variables are looked up separately.
    /// </summary>
    ExpressionNode ParsePrimary()
    {
        var token = Take();
        if (token.Kind == TokenKind.Number || IsWordLiteral(token))
            return new LiteralNode(LiteralValue(token), token.Index);
        if (token.Kind == TokenKind.Name)
            return Peek.Is("(") ? ParseCall(token) : ResolveName(token);
        if (!token.Is("("))
            throw Unexpected(token);
        var inner = ParseOr();
        Expect(")");
        return inner;
    }

    CallNode ParseCall(Token name)
    {
        var function = ExpressionFunctions.Find((string)name.Value!)
            ?? throw _condition.Error(name.Index, $"unknown function \"{name.Text}\"");
        Expect("(");
        var arguments = new List<ExpressionNode>();
        if (!Peek.Is(")"))
        {
            arguments.Add(ParseOr());
            while (Peek.Is(","))
            {
                Take();
                arguments.Add(ParseOr());
            }
        }
        Expect(")");
        if (arguments.Count != function.Arity)
            throw _condition.Error(name.Index, $"{function.Name} takes {function.Arity} argument(s), not {arguments.Count}");
        // Keeps the table's spelling of the name rather than the condition's, because Invoke
        // compares it exactly.
        return new CallNode(function.Name, arguments, name.Index);
    }

    VariableNode ResolveName(Token token)
    {
        var name = (string)token.Value!;
        return _variables.ContainsKey(name)
            ? new VariableNode(name, token.Index)
            : throw _condition.Error(token.Index, $"unknown name \"{name}\"");
    }

    static bool IsWordLiteral(Token token) =>
        token.Kind == TokenKind.String || token.Is("True") || token.Is("False") || token.Is("Null");

    static object? LiteralValue(Token token) =>
        token.Is("True") ? true : token.Is("False") ? false : token.Is("Null") ? null : token.Value;

    /// <summary>
    /// Looping instead of recursing on the right keeps equal operators left-grouped: 10 - 4 - 3
    /// becomes (10 - 4) - 3, which is 3, where right grouping would give 9. The token's value
    /// becomes the node's operator, which the evaluator matches by exact spelling.
    /// </summary>
    ExpressionNode ParseLeftToRight(Func<ExpressionNode> operand, params string[] operators)
    {
        var left = operand();
        while (Array.Exists(operators, Peek.Is))
        {
            var op = Take();
            left = new BinaryNode((string)op.Value!, left, operand(), op.Index);
        }
        return left;
    }

    void Expect(string word)
    {
        var token = Take();
        if (!token.Is(word))
            throw _condition.Error(token.Index, $"expected \"{word}\" but found {token.Describe()}");
    }

    ExpressionException Unexpected(Token token) => _condition.Error(token.Index, $"unexpected {token.Describe()}");
}
