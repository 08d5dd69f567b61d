/*
 * Checks how Settings keeps values in Preferences and, beside them, an ordered mirror of records
 * that Push sends to the backend as one JSON document. A test writes through the Set methods or a
 * pulled document, calls Push, then reads what the fake writer recorded in Sent. Push finds its
 * writer through a binding, so the fake is bound before a test body runs. Keys and Document
 * translate between that JSON and short lists of records.
 */
using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class SettingsTests : GameTest
{
    private readonly FakeUserData _backend = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own empty fake.
    /// </summary>
    public SettingsTests() => TestRoot.Bind<IUserDataWriter>(_backend);

    /// <summary>
    /// Keeps document order, so a test compares order as well as content. A document without
    /// SettingsList throws here and fails the test.
    /// </summary>
    private static string[] Keys(string document) =>
        JsonDocument.Parse(document).RootElement.GetProperty("SettingsList").EnumerateArray().Select(r => r.GetProperty("Key").GetString()!).ToArray();

    /// <summary>
    /// The names in the anonymous types become the JSON names, so renaming a member here would
    /// change the document under test.
    /// </summary>
    private static string Document(params (string Key, string Type, string Value)[] records) =>
        JsonSerializer.Serialize(new { SettingsList = records.Select(r => new { r.Key, r.Type, r.Value }) });

    [Fact]
    public void Values_are_stored_under_the_versioned_key_and_mirrored_with_their_tag()
    {
        // A bool has no tag of its own: true is stored and mirrored as the int 1, which is why
        // GetInt finds it below.
        Settings.SetBool("Sound", true);
        Settings.SetFloat("Look Sensitivity", 0.25f);
        Settings.SetInt("controlPreset", -3);
        // localOnly stores the value but leaves it out of the mirror, so four writes give three
        // records.
        Settings.SetInt("login_method", 4, localOnly: true);

        Assert.Equal(1, Preferences.GetInt("setting:v2:Sound"));
        Assert.Equal(1, Settings.GetInt("Sound"));
        // The fallbacks differ from the stored values, so a read that missed its key would fail
        // here instead of passing by luck.
        Assert.True(Settings.GetBool("Sound", false));
        Assert.Equal(0.25f, Settings.GetFloat("Look Sensitivity", 0.7f));
        Assert.Equal(4, Settings.GetInt("login_method", 254));
        Assert.Equal(0.7f, Settings.GetFloat("Missing", 0.7f));
        Assert.False(Settings.HasKey("Missing"));
        Assert.Equal(
            [new("setting:v2:Sound", "int", "1"), new("setting:v2:Look Sensitivity", "float", "0.25"), new Settings.Setting("setting:v2:controlPreset", "int", "-3")],
            Settings.AllSettings);
    }

    [Fact]
    public void The_first_push_sends_an_empty_list_and_an_unchanged_value_does_not_dirty_the_mirror()
    {
        var changes = new List<(string, int)>();
        Settings.OnChangeInt += (name, value) => changes.Add((name, value));

        Settings.Push();
        Assert.Empty(Keys(_backend.Sent.Single()["Settings"]));

        Settings.SetInt("controlPreset", 2);
        Settings.Push();
        // The value equals the one just pushed, so the next Push sends nothing. The change event
        // is still raised, hence the repeated pair in changes.
        Settings.SetInt("controlPreset", 2);
        Settings.Push();
        // A local-only write raises the event too but leaves the mirror clean, so only the first
        // two of the four pushes reach the backend.
        Settings.SetInt("rate_app:times_seen_rate_window", 1, localOnly: true);
        Settings.Push();

        Assert.Equal(2, _backend.Sent.Count);
        Assert.Equal(["setting:v2:controlPreset"], Keys(_backend.Sent[1]["Settings"]));
        Assert.Equal([("controlPreset", 2), ("controlPreset", 2), ("rate_app:times_seen_rate_window", 1)], changes);
    }

    [Fact]
    public void A_failed_push_marks_the_mirror_dirty_again_so_the_next_push_sends_it()
    {
        Settings.SetBool("Music", false);
        _backend.Fail = true;
        // The fake rejects before it records, so Sent stays empty. The failure shows up as a
        // logged error, not as an exception from Push.
        Settings.Push();
        Assert.True(Settings.IsDirty);
        Assert.Contains(Errors, e => e.Contains("backend is down", StringComparison.Ordinal));

        _backend.Fail = false;
        Settings.Push();
        Assert.False(Settings.IsDirty);
        Assert.Equal(["setting:v2:Music"], Keys(_backend.Sent.Last()["Settings"]));
    }

    [Fact]
    public void A_push_keeps_the_mirror_order_and_still_sends_a_deleted_setting()
    {
        Settings.SetInt("b", 1);
        Settings.SetInt("a", 1);
        // Writing b again updates its record in place, ahead of a. The delete that follows removes
        // only the stored value, so the push still carries b with "2".
        Settings.SetInt("b", 2);
        Settings.DeleteSetting("b");
        Settings.Push();

        Assert.False(Settings.HasKey("b"));
        var document = _backend.Sent.Single()["Settings"];
        Assert.Equal(["setting:v2:b", "setting:v2:a"], Keys(document));
        Assert.Contains("\n", document);
        var first = JsonDocument.Parse(document).RootElement.GetProperty("SettingsList")[0];
        Assert.Equal(["Key", "Type", "Value"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2", first.GetProperty("Value").GetString());
    }

    [Fact]
    public void A_pulled_document_writes_its_settings_and_keeps_unknown_tags_only_in_the_mirror()
    {
        // The first push goes out whatever the mirror holds, so it is spent here and the IsDirty
        // check further down sees only what the pull did.
        Settings.Push();
        var raised = 0;
        Settings.OnChangeFloat += (_, _) => raised++;

        Settings.UpdateFromSerialisedData(Document(
            ("setting:v2:Look Sensitivity", "float", "0.5"),
            ("setting:v2:controlPreset", "int", "abc"),
            ("setting:v2:Joystick Stand", "bool", "1")));

        Assert.Equal(0.5f, Preferences.GetFloat("setting:v2:Look Sensitivity"));
        // Pulled keys already carry the prefix. Writing them through the normal setters would add
        // it twice and give this key.
        Assert.False(Preferences.HasKey("setting:v2:setting:v2:Look Sensitivity"));
        Assert.True(Settings.HasKey("controlPreset"));
        // "abc" is stored as 0 and not skipped: the read gives 0, not the fallback 5.
        Assert.Equal(0, Settings.GetInt("controlPreset", 5));
        Assert.False(Settings.HasKey("Joystick Stand"));
        Assert.False(Settings.IsDirty);
        Assert.Equal(0, raised);

        // One real change sends the whole mirror, with the record of unknown tag still in it.
        // Dropping that record would lose it from the sent document.
        Settings.SetInt("controlPreset", 1);
        Settings.Push();
        Assert.Equal(["setting:v2:Look Sensitivity", "setting:v2:controlPreset", "setting:v2:Joystick Stand"], Keys(_backend.Sent.Last()["Settings"]));
        Assert.Contains("\"bool\"", _backend.Sent.Last()["Settings"]);
    }

    /// <summary>
    /// The keys have another prefix, the bare prefix with no name after it, a different case and no
    /// prefix at all. The match is therefore case-sensitive and needs a name.
    /// </summary>
    [Theory]
    [InlineData("version:units")]
    [InlineData("setting:v2:")]
    [InlineData("Setting:v2:Sound")]
    [InlineData("control_layout")]
    public void A_pulled_record_outside_the_settings_is_refused(string key)
    {
        // The 7 put there beforehand must survive the pulled "1". The valid record in the same
        // document is still applied, so one refusal does not stop the rest.
        Preferences.SetInt(key, 7);
        Settings.UpdateFromSerialisedData(Document((key, "int", "1"), ("setting:v2:Sound", "int", "0")));

        Assert.Equal(7, Preferences.GetInt(key));
        Assert.Equal(["setting:v2:Sound"], Settings.AllSettings.Select(s => s.Key));
        Assert.False(Settings.GetBool("Sound", true));
    }

    /// <summary>
    /// The third document holds a good record before a bad one, so the list has to be checked to
    /// its end before anything is written.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "SettingsList": [ { "Key": "setting:v2:a", "Type": "int" } ] }""")]
    [InlineData("""{ "SettingsList": [ { "Key": "setting:v2:a", "Type": "int", "Value": "1" }, 3 ] }""")]
    [InlineData("""{ "SettingsList": {} }""")]
    [InlineData("[]")]
    public void A_document_that_does_not_parse_is_an_error_and_applies_nothing(string document)
    {
        Assert.Throws<InvalidDataException>(() => Settings.UpdateFromSerialisedData(document));
        Assert.False(Settings.HasKey("a"));
        Assert.Empty(Settings.AllSettings);
        // A missing SettingsList is no error and applies nothing, unlike one of the wrong kind.
        Settings.UpdateFromSerialisedData("{}");
        Assert.Empty(Settings.AllSettings);
    }

    [Fact]
    public void Logging_out_forgets_the_mirror_so_the_next_account_never_receives_it()
    {
        Settings.SetBool("Sound", false);
        Settings.SetInt("login_method", 2, localOnly: true);
        Settings.Push();

        Settings.ResetSetting();
        Assert.False(Settings.HasKey("Sound"));
        Assert.True(Settings.HasKey("login_method"));
        Settings.Push();
        // Still only the push made before the reset: the emptied mirror is not dirty, and the rule
        // that a first push goes out does not start again.
        Assert.Single(_backend.Sent);

        // The next account's own settings arrive; a change then pushes only them.
        Settings.UpdateFromSerialisedData(Document(("setting:v2:Music", "int", "1")));
        Settings.SetFloat("Look Sensitivity", 0.9f);
        Settings.Push();
        Assert.Equal(["setting:v2:Music", "setting:v2:Look Sensitivity"], Keys(_backend.Sent.Last()["Settings"]));
    }

    [Fact]
    public void Clearing_local_settings_deletes_the_named_settings_but_keeps_the_mirror()
    {
        Settings.SetInt("a", 1);
        Settings.SetInt("b", 1);
        Preferences.SetString("version:units", "1");
        Settings.ClearLocalSettings(Document(("setting:v2:a", "int", "1"), ("version:units", "int", "1")));

        Assert.False(Settings.HasKey("a"));
        Assert.True(Settings.HasKey("b"));
        // The document names this key too, but it lies outside the settings prefix and so is not
        // deleted.
        Assert.Equal("1", Preferences.GetString("version:units"));
        Assert.Equal(2, Settings.AllSettings.Count);
    }

    [Fact]
    public void Without_a_backend_a_push_waits()
    {
        TestRoot.Unbind<IUserDataWriter>();
        Settings.SetInt("a", 1);
        Settings.Push();
        // Clearing the dirty mark with nobody to send to would lose the change.
        Assert.True(Settings.IsDirty);
    }

    private sealed class FakeUserData : IUserDataWriter
    {
        public readonly List<IReadOnlyDictionary<string, string>> Sent = new();
        public bool Fail;

        public IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data)
        {
            if (Fail)
                return Promise.Rejected(new InvalidOperationException("backend is down"));
            // Stores a copy, so a dictionary that the caller changes later cannot alter what was
            // recorded.
            Sent.Add(new Dictionary<string, string>(data));
            return Promise.Resolved();
        }
    }
}
