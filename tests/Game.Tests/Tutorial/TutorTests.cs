/*
 * Checks Tutor, which keeps a list of localisation keys under each name and gives one of them at
 * random on each Get. Two tests feed it small tables made by Rows, in the shape of decoded JSON;
 * the last loads the shipped files and checks that their keys have texts.
 */
using VeskCo.Utils;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The tutor texts: names standing for several localised variants, one picked at random each time.</summary>
public sealed class TutorTests : GameTest
{
    /// <summary>
    /// A null leaves the entry out of the row, while an empty string is stored, so a missing value
    /// and an empty one can be tested apart.
    /// </summary>
    private static List<object?> Rows(params (string? Name, string? Key)[] rows) =>
        rows.Select(r =>
        {
            var row = new Dictionary<string, object?>();
            if (r.Name is not null)
                row["name"] = r.Name;
            if (r.Key is not null)
                row["key"] = r.Key;
            return (object?)row;
        }).ToList();

    [Fact]
    public void Every_variant_of_a_name_is_picked_in_turn_and_a_name_with_one_always_gives_it()
    {
        // The fixed seed makes the 60 picks repeatable, so seeing all three variants does not hang
        // on luck.
        var tutor = new Tutor { Random = new Random(7) };
        tutor.Load(Rows(("tap", "a"), ("tap", "b"), ("tap", "c"), ("one", "only")));

        var seen = Enumerable.Range(0, 60).Select(_ => tutor.Get("tap")).ToHashSet();

        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("only", tutor.Get("one")));
    }

    [Fact]
    public void Rows_without_name_or_key_are_skipped_and_an_unknown_name_gives_an_empty_text_logged()
    {
        var tutor = new Tutor();
        // Three of the four rows are bad: no name, no key and an empty key. Hence the three
        // warnings counted below.
        tutor.Load(Rows(("tap", "a"), (null, "b"), ("tap", null), ("tap", "")));

        Assert.Equal(["a"], tutor.Values["tap"]);
        Assert.Equal(string.Empty, tutor.Get("nobody"));
        Assert.Contains(Log.Lines, l => l.Message.Contains(Tutor.MissingNameError + "nobody"));
        Assert.Equal(3, Log.Lines.Count(l => l.Message.Contains(Tutor.BadRowWarning)));
    }

    [Fact]
    public void The_shipped_tutor_data_names_localised_texts()
    {
        var tutor = new Tutor();
        tutor.Load(PlainJson.Decode(File.ReadAllText(Path.Combine(RepositoryContent.Root, "json/1/tutor.json")))!);
        Localisation.Instance.Load(PlainJson.Decode(File.ReadAllText(Path.Combine(RepositoryContent.Root, "json/1/localisation.json")))!);

        Assert.Contains(TutorialOverlayTemplates.TapToContinueTutor, tutor.Values.Keys);
        // A result equal to the key itself is taken as a missing text.
        Assert.All(tutor.Values.Values.SelectMany(keys => keys), key => Assert.NotEqual(key, Localisation._(key)));
    }
}
