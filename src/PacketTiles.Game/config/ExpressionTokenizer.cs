/*
 * Turns the rewritten text of a condition into a flat token list in one left-to-right pass.
 * Tokenize looks at the first character of each token and hands over to one reader, which returns
 * a token holding its start index and its exact source text. The loop moves on by that text's
 * length, so no reader shares a position with it. Input that no reader accepts ends the pass with
 * the exception built by the condition's Error.
 */
using System.Globalization;

namespace PacketTiles.Game.Config;

/// <summary>Splits a rewritten condition into tokens.</summary>
internal static class ExpressionTokenizer
{
    /// <summary>
    /// Canonical spellings: written keywords match in any case, but Token.Is compares
    /// case-sensitively against these.
    /// </summary>
    static readonly string[] Keywords = ["And", "Or", "Not", "In", "Like", "Is", "Null", "True", "False"];
    /// <summary>
    /// The first match wins, so two-character operators must precede their one-character prefixes;
    /// with "&lt;" first, "&lt;=" would split into "&lt;" and "=".
    /// </summary>
    static readonly string[] Symbols = ["<>", "<=", ">=", "=", "<", ">", "+", "-", "*", "/", "%", "(", ")", ","];

    public static List<Token> Tokenize(ConditionText condition)
    {
        var text = condition.Rewritten;
        var tokens = new List<Token>();
        var i = 0;
        while (true)
        {
            while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n')
                i++;
            if (i == text.Length)
            {
                // The list ends with an End token, even for empty or blank text, placed one past
                // the last character.
                tokens.Add(new Token(TokenKind.End, "", i));
                return tokens;
            }
            var c = text[i];
            // A point starts a number only when a digit follows, as in ".5"; a lone point reaches
            // ReadSymbol and is rejected. Signs are separate symbols, so "-5" gives two tokens.
            var token = char.IsAsciiDigit(c) || (c == '.' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]))
                ? ReadNumber(condition, i)
                : char.IsLetter(c) || c == '_' ? ReadWord(text, i)
                : c == '[' ? ReadBracketName(condition, i)
                : c == '\'' ? ReadString(condition, i)
                : ReadSymbol(condition, i);
            tokens.Add(token);
            // Text must stay the raw source slice, quotes and brackets included, or the next read
            // would start in the wrong place.
            i = token.Index + token.Text.Length;
        }
    }

    static Token ReadNumber(ConditionText condition, int start)
    {
        var text = condition.Rewritten;
        var i = SkipDigits(text, start);
        var isInteger = true;
        if (i < text.Length && text[i] == '.')
        {
            isInteger = false;
            i = SkipDigits(text, i + 1);
        }
        if (i < text.Length && text[i] is 'e' or 'E')
        {
            // An "e" belongs to the number only if a digit follows it or its sign: "2e3" is one
            // token, while "2e" gives the number 2 and the name "e".
            var digitsAt = i + 1 < text.Length && text[i + 1] is '+' or '-' ? i + 2 : i + 1;
            if (digitsAt < text.Length && char.IsAsciiDigit(text[digitsAt]))
            {
                isInteger = false;
                i = SkipDigits(text, digitsAt);
            }
        }
        var literal = text[start..i];
        object? value = null;
        // The narrowest type wins: 7 is an int, 3000000000 a long, and larger integers, fractions
        // and exponents become decimal, so "1e2" is a decimal too.
        if (isInteger && int.TryParse(literal, NumberStyles.None, CultureInfo.InvariantCulture, out var small))
            value = small;
        else if (isInteger && long.TryParse(literal, NumberStyles.None, CultureInfo.InvariantCulture, out var large))
            value = large;
        else if (decimal.TryParse(literal, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var exact))
            value = exact;
        return value is null
            ? throw condition.Error(start, $"the number {literal} is out of range")
            : new Token(TokenKind.Number, literal, start, value);
    }

    static int SkipDigits(string text, int i)
    {
        while (i < text.Length && char.IsAsciiDigit(text[i]))
            i++;
        return i;
    }

    static Token ReadWord(string text, int start)
    {
        var i = start + 1;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_'))
            i++;
        var word = text[start..i];
        var keyword = Array.Find(Keywords, k => string.Equals(k, word, StringComparison.OrdinalIgnoreCase));
        // the token keeps the written length so the tokenizer steps over it; the canonical spelling is its value
        return keyword is null
            ? new Token(TokenKind.Name, word, start, word)
            : new Token(TokenKind.Keyword, word, start, keyword);
    }

    static Token ReadBracketName(ConditionText condition, int start)
    {
        // Text up to the first "]" is the name, with no escape for that character. Keywords are
        // not looked up here, so "[And]" is a name.
        var end = condition.Rewritten.IndexOf(']', start + 1);
        if (end < 0)
            throw condition.Error(start, "a name in brackets has no closing \"]\"");
        return new Token(TokenKind.Name, condition.Rewritten[start..(end + 1)], start, condition.Rewritten[(start + 1)..end]);
    }

    static Token ReadString(ConditionText condition, int start)
    {
        var text = condition.Rewritten;
        var value = new System.Text.StringBuilder();
        var i = start + 1;
        while (i < text.Length)
        {
            if (text[i] == '\'')
            {
                // A doubled quote stands for one quote inside the string: 'it''s' has the value
                // it's.
                if (i + 1 < text.Length && text[i + 1] == '\'')
                {
                    value.Append('\'');
                    i += 2;
                    continue;
                }
                return new Token(TokenKind.String, text[start..(i + 1)], start, value.ToString());
            }
            value.Append(text[i]);
            i++;
        }
        throw condition.Error(start, "a string has no closing quote");
    }

    static Token ReadSymbol(ConditionText condition, int start)
    {
        var text = condition.Rewritten;
        // Near the end of the text the comparison simply fails for a longer symbol, so no length
        // check is needed.
        var symbol = Array.Find(Symbols, s => string.CompareOrdinal(text, start, s, 0, s.Length) == 0);
        return symbol is null
            ? throw condition.Error(start, $"unexpected character \"{text[start]}\"")
            : new Token(TokenKind.Symbol, symbol, start, symbol);
    }
}
