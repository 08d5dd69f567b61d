/*
 * Pins down how loosely typed values become an int, a float or a string. Each conversion is called
 * with a default that no valid case yields, so a fallback is recognisable, and the captured error
 * lines show whether it was reported. For numbers, null falls back silently while an unusable
 * value also logs an error.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Utils;

public sealed class CastUtilsTests : GameTest
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Text must already be a
    /// whole number: "2.5" is not rounded. Five billion exceeds the int range and falls back
    /// instead of wrapping.
    /// </summary>
    public static TheoryData<object?, int, bool> IntCases => new()
    {
        // value, expected (default is -7), logs an error
        { 2.5f, 2, false },
        { 3.5f, 4, false },
        { 12, 12, false },
        { 5_000_000_000L, -7, true },
        { "12", 12, false },
        { "2.5", -7, true },
        { "", -7, true },
        { true, 1, false },
        { float.NaN, -7, true },
        { new Dictionary<string, object?>(), -7, true },
        { null, -7, false },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_conversion_rounds_to_even_and_falls_back_on_anything_else(object? value, int expected, bool logs)
    {
        Assert.Equal(expected, CastUtils.CastToInt(value, -7));
        // Checked in both directions: a case marked false must leave no such line behind.
        Assert.Equal(logs, Errors.Any(e => e.StartsWith("Trying to cast ", StringComparison.Ordinal) && e.EndsWith(" to int", StringComparison.Ordinal)));
    }

    /// <summary>
    /// "1,5" must fail: the comma is neither a decimal sign nor skipped as a group separator, which
    /// would give 15.
    /// </summary>
    public static TheoryData<object?, float, bool> FloatCases => new()
    {
        { 7, 7f, false },
        { 1.25f, 1.25f, false },
        { "1.5", 1.5f, false },
        { "1,5", -1f, true },
        { "abc", -1f, true },
        { false, 0f, false },
        { new List<object?>(), -1f, true },
        { null, -1f, false },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_conversion_reads_invariant_text_and_falls_back_with_an_error_line(object? value, float expected, bool logs)
    {
        Assert.Equal(expected, CastUtils.CastToFloat(value, -1f));
        Assert.Equal(logs, Errors.Any(e => e.Contains(" to float", StringComparison.Ordinal)));
    }

    [Fact]
    public void Error_line_names_the_value_type()
    {
        CastUtils.CastToInt("2.5", 0);
        Assert.Contains(Errors, e => e.Contains("Trying to cast System.String to int", StringComparison.Ordinal));
    }

    /// <summary>
    /// Numbers use a point as the decimal sign. Null takes the default, and no case here may log an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(null, "dflt")]
    [InlineData("text", "text")]
    [InlineData(1.5f, "1.5")]
    [InlineData(42, "42")]
    [InlineData(true, "True")]
    public void Text_conversion_uses_the_text_form_or_the_default(object? value, string expected)
    {
        Assert.Equal(expected, CastUtils.CastToString(value, "dflt"));
        Assert.Empty(Errors);
    }
}
