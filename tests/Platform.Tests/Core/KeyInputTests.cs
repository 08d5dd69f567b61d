/*
 * Checks how Input turns raw key states into held, pressed and released flags, with a
 * ScriptedInput as the source and one Poll per frame.
 */
namespace Ostrelan.Platform.Tests.Core;

public sealed class KeyInputTests : EngineTest
{
    private readonly ScriptedInput _hand = new();

    public KeyInputTests() => Input.Source = _hand;

    /// <summary>
    /// Packs the three flags into one string, such as "HD-" for a key that has just gone down.
    /// </summary>
    private static string State(KeyCode key) =>
        (Input.GetKey(key) ? "H" : "-") + (Input.GetKeyDown(key) ? "D" : "-") + (Input.GetKeyUp(key) ? "U" : "-");

    [Fact]
    public void A_held_key_is_pressed_once_held_and_released_once()
    {
        var seen = new List<string>();
        foreach (bool down in new[] { true, true, false, false })
        {
            _hand.SetKey(KeyCode.Space, down);
            Input.Poll();
            seen.Add(State(KeyCode.Space));
        }

        Assert.Equal(["HD-", "H--", "--U", "---"], seen);
    }

    [Fact]
    public void A_tap_between_two_polls_is_pressed_and_released_in_one_frame_and_never_held()
    {
        // Down and up both fall between polls, so a reader of the held flag alone would miss the
        // tap.
        _hand.TapKey(KeyCode.E);
        Input.Poll();
        Assert.Equal("-DU", State(KeyCode.E));

        Input.Poll();
        Assert.Equal("---", State(KeyCode.E));
    }
}
