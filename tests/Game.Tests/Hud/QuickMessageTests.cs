/*
 * Tests the quick messages from one QuickMessages object built on a canvas: its feed, the view
 * that turns a received message into a feed entry, the wheel's button and the wheel's placing.
 * Feed tests add entries and run frames, because an entry slides in and ages with frame time. The
 * lock tests replace the button's clock, so long waits cost only a few frames. Texts are checked
 * after loading a small localisation table.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The message feed's rows and slide, the messages' texts, and the wheel's locks and side.</summary>
public sealed class QuickMessageTests : GameTest
{
    private readonly RectTransform _canvas;
    private readonly QuickMessages _messages;

    public QuickMessageTests()
    {
        _canvas = RectTransform.Create("canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
        _messages = QuickMessages.Create(_canvas, new HudSprites());
        Frame();
    }

    private static FeedEntryData Entry(string name) => new(name, null, "ATTACK!");

    private MessageFeed Feed => _messages.Feed;

    private static void Run(float seconds)
    {
        // The margin keeps rounding in the summed time from adding an extra frame of 0.05 s.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }

    [Fact]
    public void The_first_entry_shows_at_once_a_second_slides_the_feed_first_and_an_entry_during_the_slide_loses_nothing()
    {
        Feed.AddNewEntry(Entry("A"));
        Assert.Equal("A", Feed.FeedData[0]!.FirstString);
        Assert.False(Feed.Sliding);

        // B is held back while the feed moves up: one frame later A is still the newest entry and
        // the feed stands above its resting place.
        Feed.AddNewEntry(Entry("B"));
        Frame(0.05f);
        Assert.True(Feed.Sliding);
        Assert.Equal("A", Feed.FeedData[0]!.FirstString);
        Assert.True(RectTransform.Of(Feed.SceneObject).AnchoredPosition.Y > Feed.RestPosition.Y);
        // C during B's slide: B goes in at once, then C slides in.
        Feed.AddNewEntry(Entry("C"));
        Assert.Equal(["B", "A"], Feed.FeedData.Take(2).Select(e => e!.FirstString));
        // Long enough for C's slide to end. The feed is then back at rest with C in the first row,
        // so the shift of the rows replaces the movement.
        Run(0.3f);
        Assert.False(Feed.Sliding);
        Assert.Equal(Feed.RestPosition, RectTransform.Of(Feed.SceneObject).AnchoredPosition);
        Assert.Equal(["C", "B", "A"], Feed.FeedData.Take(3).Select(e => e!.FirstString));
        Assert.Equal("C", Feed.FeedDisplay[0].First!.Content);
    }

    [Fact]
    public void A_full_feed_pushes_its_oldest_out_and_entries_older_than_five_seconds_are_culled_before_a_new_one()
    {
        // Five entries for four rows. Each run lets the slide finish, so every entry goes in by
        // itself and A is the one pushed out.
        foreach (string name in new[] { "A", "B", "C", "D", "E" })
        {
            Feed.AddNewEntry(Entry(name));
            Run(0.3f);
        }
        Assert.Equal(["E", "D", "C", "B"], Feed.FeedData.Select(e => e!.FirstString));
        // Even E, the newest, is now more than five seconds old. All four are culled before F goes
        // in, so F finds an empty feed and shows without a slide.
        Run(5.2f);
        Feed.AddNewEntry(Entry("F"));
        Assert.False(Feed.Sliding);
        Assert.Equal(["F", null, null, null], Feed.FeedData.Select(e => e?.FirstString));
    }

    /// <summary>
    /// Fading in, 0.1 of 0.2 s gives 0.5; fading out, 0.25 s left of the last 0.5 s gives 0.5
    /// again. At five seconds the result is -1 and not 0, a value no visible row can have.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(4.5f, 1f)]
    [InlineData(4.75f, 0.5f)]
    [InlineData(5f, -1f)]
    public void An_entry_fades_in_over_a_fifth_and_out_over_its_last_half_second(float alive, float alpha) =>
        Assert.Equal(alpha, FeedEntryDisplay.AlphaAt(alive), 3);

    [Fact]
    public void An_empty_entry_is_refused_and_a_row_hides_when_its_five_seconds_are_over()
    {
        // An entry with no name, no image and an empty text is logged and never stored, so it
        // takes up no row.
        Feed.AddNewEntry(new FeedEntryData(null, null, string.Empty));
        Assert.Null(Feed.FeedData[0]);
        Assert.Contains(Log.Lines, l => l.Message == "FeedEntryData contains no data");

        Feed.AddNewEntry(Entry("A"));
        FeedEntryDisplay row = Feed.FeedDisplay[0];
        Run(1f);
        Assert.Equal((true, 1f), (row.First!.Enabled, row.CanvasGroup!.Alpha));
        // The entry is now 5.1 s old. The row hides by disabling its text as well as by its
        // opacity.
        Run(4.1f);
        Assert.Equal((false, 0f), (row.First.Enabled, row.CanvasGroup.Alpha));
    }

    [Fact]
    public void A_received_message_shows_the_sender_s_name_its_icon_and_its_localised_text_in_capitals()
    {
        // Loaded before GetStrings reads the table. The default and english texts differ, so the
        // assertion shows which of the two was used.
        Localisation.Instance.Load(PlainJson.Decode("""[{"key": "game_messaging_help", "default": "Help!", "english": "Help me!"}]""")!);
        GameMessagingView view = _messages.View;
        view.GetStrings();
        var sender = new SceneObject("sender").AddComponent<DummyCharacterBehaviour>();
        sender.SetComponents(null, null, null, null);

        view.OnMessageReceived(GameMessage.Help, sender);
        FeedEntryDisplay row = Feed.FeedDisplay[0];
        // The capitals are made for display; the table holds "Help me!".
        Assert.Equal(("DUMMY", "HELP ME!"), (row.First!.Content, row.Second!.Content));
        Assert.Same(view.HelpSprite, row.Image!.Sprite);
        // A key missing from the table shows its default text.
        Assert.Equal("Roger that", view.AffirmativeString);
    }

    /// <summary>
    /// Sends at 0, 4, 8, 12 and 16 s are five within twenty seconds, so the last one locks for ten.
    /// Ending at 21 s instead spreads the five too far apart, and the last lock is three seconds
    /// again.
    /// </summary>
    public static TheoryData<float[], bool[], float> Timelines => new()
    {
        // Send times; whether the button is locked just after each send's lock would end at 3 s; the last lock.
        { [0f], [false], 3f },
        { [0f, 1f], [false, false], 3f },
        { [0f, 4f, 8f, 12f, 16f], [false, false, false, false, true], 10f },
        { [0f, 5f, 10f, 15f, 21f], [false, false, false, false, false], 3f },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void The_button_locks_three_seconds_after_a_send_and_ten_after_five_sends_within_twenty(float[] sends, bool[] lockedAfterThree, float lastLock)
    {
        MessageWheelToggle toggle = _messages.Toggle;
        float now = 100f;
        // The button reads this variable as its clock, so the test moves time by assignment and a
        // frame only makes the button look again.
        toggle.Now = () => now;
        for (int i = 0; i < sends.Length; i++)
        {
            // Set from the send time and not advanced: in the row with sends at 0 and 1 the clock
            // goes back from 103.01 to 101, after the first lock has been seen to end.
            now = 100f + sends[i];
            toggle.ToggleMessageWheel();
            Assert.True(toggle.IsWheelOpen);
            toggle.OnMessageSent();
            // A send locks the button and closes the wheel at once, before a frame runs.
            Assert.Equal((true, false), (toggle.IsLocked, toggle.IsWheelOpen));
            Frame();
            now += 3.01f;
            Frame();
            Assert.Equal(lockedAfterThree[i], toggle.IsLocked);
        }
        // Just past the last lock, counted from the last send. Once unlocked, the ring must be
        // completely filled and not left at its locked maximum.
        now = 100f + sends[^1] + lastLock + 0.01f;
        Frame();
        Assert.False(toggle.IsLocked);
        Assert.Equal(1f, toggle.Image!.FillAmount);
    }

    /// <summary>
    /// LockedFill takes the time passed and the lock's length. The ring never looks empty or full
    /// during a lock, so full can mean unlocked.
    /// </summary>
    [Fact]
    public void The_ring_fills_from_a_sixth_to_five_sixths_while_locked()
    {
        Assert.Equal(1f / 6f, MessageWheelToggle.LockedFill(0f, 3f), 4);
        Assert.Equal(5f / 6f, MessageWheelToggle.LockedFill(3f, 3f), 4);
    }

    /// <summary>
    /// The value 9 is no defined preset and falls back to the right side.
    /// </summary>
    [Theory]
    [InlineData(ControlsPreset.Preset.RightHanded, true)]
    [InlineData(ControlsPreset.Preset.RightHandedPro, true)]
    [InlineData(ControlsPreset.Preset.LeftHanded, false)]
    [InlineData(ControlsPreset.Preset.LeftHandedPro, false)]
    [InlineData((ControlsPreset.Preset)9, true)]
    public void The_wheel_sits_by_the_preset_and_its_icons_stay_upright_when_mirrored(ControlsPreset.Preset preset, bool right)
    {
        Assert.Equal(right, MessageWheelPosition.GetIsRightSide(preset));
        MessageWheelPosition position = _messages.Position;
        // The left side is made by a negative x scale on the whole wheel, which would also mirror
        // the icons; they get the same scale, and -1 × -1 = 1 turns them back.
        position.Render(right);
        float x = right ? 1f : -1f;
        Assert.Equal(x, position.Transform.LocalScale.X);
        Assert.All(position.NonReversibleIcons, icon => Assert.Equal(x, icon.LocalScale.X));
        // Mirrored twice: the icon reads as drawn.
        Assert.All(position.NonReversibleIcons, icon => Assert.Equal(1f, icon.LocalScale.X * position.Transform.LocalScale.X));
    }
}
