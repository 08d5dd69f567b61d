/*
 * Checks the name filter: Load escapes each listed word into a pattern, and IsValid searches a
 * name for those patterns, either anywhere or only as separate words. IsValid returns true for an
 * acceptable name, so the expectations are negated where the data says "refused". A Load that
 * throws leaves the earlier list in force.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Data;

public sealed class ForbiddenWordsTests : GameTest
{
    private static ForbiddenWords Loaded(string document)
    {
        var words = new ForbiddenWords();
        words.Load(PlainJson.Decode(document)!);
        return words;
    }

    /// <summary>
    /// Digits and underscores separate words just as spaces do: "bad_guy" and "x9bad" fail the word
    /// test, while "Badger" passes it because a letter follows "bad".
    /// </summary>
    [Theory]
    // name, refused anywhere, refused as a separate word
    [InlineData("Badger", true, false)]
    [InlineData("bad_guy", true, true)]
    [InlineData("x9bad", true, true)]
    [InlineData("the bad one", true, true)]
    [InlineData("BAD", true, true)]
    [InlineData("b.ad", false, false)]
    [InlineData("Goodie", false, false)]
    [InlineData("", false, false)]
    [InlineData("a.b", true, true)]
    [InlineData("axb", false, false)]
    // A word that starts or ends with a sign has no word boundary there, so the word test never finds it.
    [InlineData("c++ coder", true, false)]
    [InlineData("ccc", false, false)]
    [InlineData("(x)|y", true, false)]
    [InlineData("x", false, false)]
    [InlineData("ostrelan staff", true, true)]
    [InlineData("ostrelanstaff", false, false)]
    public void Names_are_checked_against_the_words_as_literals(string name, bool refusedAnywhere, bool refusedAsWord)
    {
        var words = Loaded("""[ "bad", "a.b", "c++", "(x)|y", "ostrelan staff" ]""");
        Assert.Equal(!refusedAnywhere, words.IsValid(name, substrings: true));
        Assert.Equal(!refusedAsWord, words.IsValid(name, substrings: false));
    }

    [Fact]
    public void Every_pattern_character_is_escaped()
    {
        Assert.Equal(@"\-\/\\\^\$\*\+\?\.\(\)\|\[\]\{\}", ForbiddenWords.Escape(@"-/\^$*+?.()|[]{}"));
        // The JSON text \\d+ decodes to \d+. Read as patterns, [a-z] would match the q of "q 7"
        // and \d+ its 7, so accepting that name shows both are taken literally.
        var words = Loaded("""[ "[a-z]", "\\d+", "{2}" ]""");
        Assert.Equal([@"\[a\-z\]", @"\\d\+", @"\{2\}"], words.AllWords);
        Assert.True(words.IsValid("q 7", substrings: true));
        Assert.False(words.IsValid(@"my\d+name", substrings: true));
    }

    [Fact]
    public void Before_any_load_every_name_is_refused_and_an_empty_list_refuses_none()
    {
        var words = new ForbiddenWords();
        // A filter with no list yet refuses everything, which differs from a loaded list that
        // happens to be empty.
        Assert.False(words.IsValid("anyone", substrings: true));
        Assert.False(words.IsValid("anyone", substrings: false));

        words.Load(PlainJson.Decode("[]")!);
        Assert.True(words.IsValid("anyone", substrings: true));
        Assert.True(words.IsValid("anyone", substrings: false));

        // An empty word would refuse every name; it is passed over.
        words.Load(PlainJson.Decode("""[ "", "bad" ]""")!);
        Assert.True(words.IsValid("anyone", substrings: true));
        Assert.False(words.IsValid("bad", substrings: true));
    }

    /// <summary>
    /// Only a flat list of strings is accepted; an object, a number or a nested list fails the
    /// whole load.
    /// </summary>
    [Theory]
    [InlineData("""{ "words": ["bad"] }""")]
    [InlineData("""[ "ok", 3 ]""")]
    [InlineData("""[ ["nested"] ]""")]
    public void A_failing_load_keeps_the_previous_words(string document)
    {
        var words = Loaded("""[ "bad" ]""");
        Assert.Throws<InvalidDataException>(() => words.Load(PlainJson.Decode(document)!));
        Assert.False(words.IsValid("bad", substrings: true));
        // "ok" precedes the bad entry in one of the documents, so this shows that entries read
        // before the failure are not applied.
        Assert.True(words.IsValid("ok", substrings: true));
        Assert.Equal(["bad"], words.AllWords);
    }
}
