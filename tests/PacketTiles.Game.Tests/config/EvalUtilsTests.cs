/*
 * Checks the condition language of EvalUtils: operators and their precedence, functions, type
 * rules, errors, and the values a condition may use. Most tests go through Eval, which supplies
 * the same three player values and a seeded random source; the others call EvalExpression directly
 * with their own map. A condition must end in a truth value, and refused conditions or values
 * raise an ExpressionException instead of counting as false. The test run stays open for the whole
 * test, because calls without a random source depend on it.
 */
using PacketTiles.Game.Config;
using PacketTiles.Game.Tests.Foundation;

namespace PacketTiles.Game.Tests.Config;

public sealed class EvalUtilsTests : IDisposable
{
    // the random variable is drawn from the run's source when no source is given
    readonly TestRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// One value for each kind the conditions use: a 32-bit integer, a flag, and a number too large
    /// for 32 bits.
    /// </summary>
    static Dictionary<string, object> Player() => new()
    {
        ["currentLevel"] = 5,
        ["tipShowed"] = false,
        ["big"] = 5_000_000_000L,
    };

    static bool Eval(string condition) => EvalUtils.EvalExpression(condition, Player(), new Random(1));

    // every comparison with two equal operands: numbers of each width, and texts that differ in letter case only
    public static TheoryData<string, bool> ComparisonsOfEquals()
    {
        (string Op, bool Holds)[] comparisons = [("=", true), ("<>", false), ("<", false), (">", false), ("<=", true), (">=", true)];
        (string Left, string Right)[] equals = [("5", "5"), ("currentLevel", "5.0"), ("5000000000", "big"), ("'Tiles'", "'tILES'")];
        // Six operators times four pairs give 24 cases; for instance "5 <= 5" must hold and "5 <
        // 5" must not.
        var cases = new TheoryData<string, bool>();
        foreach (var (op, holds) in comparisons)
            foreach (var (left, right) in equals)
                cases.Add($"{left} {op} {right}", holds);
        return cases;
    }

    /// <summary>
    /// In "True Or False And False" the And goes first, giving True; read from left to right it
    /// would be False. "8 % 3 * 2" is 8 % 6 = 2, because % binds looser than *; grouped from the
    /// left it would be 4. "2 + 7 % 4" is 2 + 3 = 5, so % still binds tighter than +. Division
    /// keeps its fraction, so 5 / 2 is 2.5. Substring counts from 1: position 7 of "PacketTiles" is
    /// the T. A comparison with Null is undecided, yet Or True makes it true and And False makes it
    /// false.
    /// </summary>
    [Theory]
    [MemberData(nameof(ComparisonsOfEquals))]
    // And binds tighter than Or, Not tighter than both
    [InlineData("True Or False And False", true)]
    [InlineData("False And False Or True", true)]
    [InlineData("currentLevel = 5 || tipShowed && big < 1", true)]
    [InlineData("Not False And False", false)]
    [InlineData("Not True Or True", true)]
    [InlineData("currentLevel >= 3 && tipShowed = False", true)]
    [InlineData("(currentLevel > 1)&&(big > 1)", true)]
    [InlineData("currentLevel > 9 || tipShowed", false)]
    [InlineData("!tipShowed", true)]
    [InlineData("Not currentLevel = 5", false)]
    [InlineData("tipShowed = false and CURRENTLEVEL > 1", true)]
    [InlineData("[currentLevel] = 5", true)]
    [InlineData("currentLevel <> 3", true)]
    [InlineData("tipShowed <> True", true)]
    [InlineData("big > currentLevel", true)]
    [InlineData("big = 5000000000", true)]
    [InlineData("currentLevel + 0.5 = 5.5", true)]
    [InlineData("currentLevel / 2 = 2.5", true)]
    [InlineData("1.5e1 = 15", true)]
    [InlineData("-currentLevel = -5", true)]
    [InlineData("10 - 3 - 2 = 5", true)]
    [InlineData("1 + 2 * 3 = 7", true)]
    [InlineData("2 + 7 % 4 = 5", true)]
    [InlineData("8 % 3 * 2 = 2", true)]
    [InlineData("'abc' = 'ABC'", true)]
    [InlineData("'apple' < 'Banana'", true)]
    [InlineData("'a' + 'b' = 'AB'", true)]
    [InlineData("currentLevel In (1, 5, 9)", true)]
    [InlineData("currentLevel In (1, -5)", false)]
    [InlineData("'PacketTiles' Like 'packet*'", true)]
    [InlineData("'PacketTiles' Like '%TILES'", true)]
    [InlineData("'PacketTiles' Like '*ket*'", true)]
    [InlineData("'PacketTiles' Like 'Tiles'", false)]
    [InlineData("Null Is Null", true)]
    [InlineData("currentLevel Is Not Null", true)]
    [InlineData("Not currentLevel Is Null", true)]
    [InlineData("Null = 1 Or True", true)]
    [InlineData("Null = 1 And False", false)]
    [InlineData("IsNull(Null, 3) = 3", true)]
    [InlineData("IIf(tipShowed, 1, 2) = 2", true)]
    [InlineData("Abs(-7) = 7", true)]
    [InlineData("Len('abc') = 3", true)]
    [InlineData("Trim('  x ') = 'x'", true)]
    [InlineData("Substring('PacketTiles', 7, 5) = 'tiles'", true)]
    [InlineData("Convert('42', 'System.Int32') = 42", true)]
    [InlineData("Convert(currentLevel, 'System.String') = '5'", true)]
    [InlineData("Convert(big, 'System.Int64') = big", true)]
    [InlineData("Convert(1, 'System.Boolean')", true)]
    public void Accepted_conditions_give_their_truth_value(string condition, bool expected)
    {
        Assert.Equal(expected, Eval(condition));
    }

    /// <summary>
    /// Types aren't mixed: a flag doesn't compare with 1, nor a text with a number. Whole numbers
    /// don't widen on overflow, so 2147483647 + 1 fails, and so does big * big, which is 2.5e19 and
    /// beyond 64 bits. Substring refuses start 0 and a length that runs past the end. Like takes
    /// wildcards only at the ends of the pattern, so 'a*c' is refused.
    /// </summary>
    [Theory]
    [InlineData("currentLevel != 3")]
    [InlineData("currentLevel == 5")]
    [InlineData("currentLevel>1&&tipShowed")]
    [InlineData("tipShowed = 1")]
    [InlineData("tipShowed And 1")]
    [InlineData("tipShowed < True")]
    [InlineData("Not currentLevel")]
    [InlineData("'a' + 1 = 'a1'")]
    [InlineData("'5' = currentLevel")]
    [InlineData("currentLevel")]
    [InlineData("currentLevel + 1")]
    [InlineData("'yes'")]
    [InlineData("Null")]
    [InlineData("unknown > 1")]
    [InlineData("RESULT")]
    [InlineData("(currentLevel > 1")]
    [InlineData("currentLevel > 1)")]
    [InlineData("currentLevel > ")]
    [InlineData("currentLevel # 2 = 1")]
    [InlineData("'unterminated = 1")]
    [InlineData("[currentLevel = 5")]
    [InlineData("currentLevel In ()")]
    [InlineData("currentLevel In (1, currentLevel)")]
    [InlineData("currentLevel Like '5*'")]
    [InlineData("'abc' Like 'a*c'")]
    [InlineData("Foo(1) = 1")]
    [InlineData("Len('a', 2) = 1")]
    [InlineData("Len(5) = 1")]
    [InlineData("Convert(1, 'System.Double') = 1")]
    [InlineData("Convert('x', 'System.Int32') = 1")]
    [InlineData("Substring('abc', 0, 1) = 'a'")]
    [InlineData("Substring('abc', 2, 5) = 'bc'")]
    [InlineData("2147483647 + 1 > 0")]
    [InlineData("big * big > 0")]
    [InlineData("1 / 0 = 1")]
    [InlineData("99999999999999999999999999999999 > 1")]
    public void Rejected_conditions_raise_to_the_caller(string condition)
    {
        var error = Assert.Throws<ExpressionException>(() => Eval(condition));
        // The message must quote the condition as the caller wrote it, so that a bad entry can be
        // found from the log.
        Assert.Contains(condition, error.Message);
    }

    [Fact]
    public void An_error_names_the_condition_and_the_position_in_its_rewritten_form()
    {
        var error = Assert.Throws<ExpressionException>(() => Eval("currentLevel != 3"));

        // "currentLevel Not = 3": the stray Not starts at the 14th character
        Assert.Equal(14, error.Position);
        // The property keeps the caller's text, while the position counts from 1 in the rewritten
        // text, where "!" has become "Not ". Using the position on the caller's text can therefore
        // point to the wrong character.
        Assert.Equal("currentLevel != 3", error.Condition);
        Assert.Contains("\"currentLevel Not = 3\"", error.Message);
        Assert.Contains("position 14", error.Message);
    }

    /// <summary>
    /// Two 32-bit operands stay 32-bit, one 64-bit operand widens the sum, and a fraction gives a
    /// decimal. Division gives a decimal even when it comes out whole, as in 5 / 1.
    /// </summary>
    [Theory]
    [InlineData("currentLevel + 1", "a 32-bit integer")]
    [InlineData("big + currentLevel", "a 64-bit integer")]
    [InlineData("currentLevel * 1.0", "a decimal")]
    [InlineData("currentLevel / 1", "a decimal")]
    [InlineData("'yes'", "a string")]
    public void A_result_that_is_not_a_truth_value_is_named_by_its_type(string condition, string type)
    {
        var error = Assert.Throws<ExpressionException>(() => Eval(condition));

        Assert.EndsWith("must be a truth value, not " + type, error.Message);
    }

    [Fact]
    public void Not_of_a_true_flag_is_false()
    {
        // No random source is passed here, so the call falls back on the open run. The flag is
        // true, the opposite of the value that Eval supplies.
        Assert.False(EvalUtils.EvalExpression("!tipShowed", new Dictionary<string, object> { ["tipShowed"] = true }));
    }

    [Theory]
    [InlineData("RAND")]
    [InlineData("rand")]
    [InlineData("Result")]
    public void Reserved_names_are_refused_in_any_letter_case(string name)
    {
        var values = new Dictionary<string, object> { [name] = 1 };

        // The condition doesn't use the name, so the refusal comes from checking the map itself.
        Assert.Throws<ExpressionException>(() => EvalUtils.EvalExpression("1 = 1", values));
    }

    [Fact]
    public void Names_that_differ_only_in_letter_case_are_refused()
    {
        // The dictionary tells the two keys apart, but conditions ignore letter case, so "level"
        // could mean either 1 or 2.
        var values = new Dictionary<string, object> { ["level"] = 1, ["LEVEL"] = 2 };

        Assert.Throws<ExpressionException>(() => EvalUtils.EvalExpression("level = 1", values));
    }

    [Fact]
    public void Other_values_become_32_bit_integers_or_are_refused()
    {
        // A short fits into 32 bits and compares as 3; 1e12 is far above the limit of 2147483647
        // and is refused instead of being cut down.
        Assert.True(EvalUtils.EvalExpression("n = 3", new Dictionary<string, object> { ["n"] = (short)3 }));
        Assert.Throws<ExpressionException>(() => EvalUtils.EvalExpression("n = 3", new Dictionary<string, object> { ["n"] = 1e12 }));
    }

    [Fact]
    public void RAND_is_drawn_from_0_to_99_afresh_for_every_evaluation()
    {
        // One seeded source serves the whole loop, so the draws differ between evaluations but
        // repeat from one test run to the next.
        var random = new Random(42);
        var none = new Dictionary<string, object>();
        var belowHalf = new HashSet<bool>();
        for (var i = 0; i < 200; i++)
        {
            Assert.True(EvalUtils.EvalExpression("RAND < 100 And rand >= 0", none, random));
            Assert.False(EvalUtils.EvalExpression("RAND < 0", none, random));
            belowHalf.Add(EvalUtils.EvalExpression("RAND < 50", none, random));
        }

        // Both outcomes of RAND < 50 must turn up within 200 rounds; a number drawn once and kept
        // would leave only one entry in the set.
        Assert.Equal(2, belowHalf.Count);
    }

    [Fact]
    public void Every_value_is_logged_in_map_order_before_evaluation()
    {
        var lines = LogLines.Of(() => EvalUtils.EvalExpression("currentLevel >= 3 && tipShowed = False", Player()));

        // "big" is logged too, although the condition doesn't mention it.
        Assert.Equal(["key=currentLevel, value=5", "key=tipShowed, value=False", "key=big, value=5000000000"], lines);
    }
}
