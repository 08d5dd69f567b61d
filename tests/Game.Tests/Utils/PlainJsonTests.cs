/*
 * Fixes which .NET types PlainJson decodes to and how strict it is about its input. Accepted text
 * becomes plain numbers, strings, lists and dictionaries that can be encoded and decoded again;
 * other text is refused by both entry points.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Utils;

public sealed class PlainJsonTests
{
    /// <summary>
    /// Whole numbers take the first of int, long and double that can hold them. A decimal point or
    /// an exponent makes a float, even when the value is whole.
    /// </summary>
    [Theory]
    [InlineData("7", typeof(int))]
    [InlineData("-2147483648", typeof(int))]
    [InlineData("3000000000", typeof(long))]
    [InlineData("99999999999999999999", typeof(double))]
    [InlineData("7.0", typeof(float))]
    [InlineData("1e2", typeof(float))]
    [InlineData("\"7\"", typeof(string))]
    [InlineData("true", typeof(bool))]
    [InlineData("[]", typeof(List<object?>))]
    [InlineData("{}", typeof(Dictionary<string, object?>))]
    public void Values_decode_to_plain_types(string json, Type type) =>
        Assert.IsType(type, PlainJson.Decode(json));

    [Fact]
    public void Objects_keep_the_last_of_a_repeated_member_and_a_byte_order_mark_is_skipped()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(PlainJson.Decode("\uFEFF{ \"a\": 1, \"b\": null, \"a\": [2.5, \"x\"] }"));
        Assert.Equal(new List<object?> { 2.5f, "x" }, map["a"]);
        Assert.Null(map["b"]);
        Assert.Equal(map, PlainJson.Decode(PlainJson.Encode(map)));
    }

    /// <summary>
    /// The rows include two documents in one text, a trailing comma, a comment, and lone surrogates
    /// in both a value and a member name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1] [2]")]
    [InlineData("[1,]")]
    [InlineData("{ 'a': 1 }")]
    [InlineData("// note\n[1]")]
    [InlineData("NaN")]
    [InlineData("[\"\\ud800\"]")]
    [InlineData("{\"\\udc00x\": 1}")]
    public void Anything_but_one_strict_document_does_not_decode(string json)
    {
        Assert.False(PlainJson.TryDecode(json, out _));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => PlainJson.Decode(json));
    }

    /// <summary>
    /// The brackets balance, so only the depth can be the reason for refusal.
    /// </summary>
    [Fact]
    public void Deep_nesting_does_not_decode() =>
        Assert.False(PlainJson.TryDecode(new string('[', 10_000) + new string(']', 10_000), out _));
}
