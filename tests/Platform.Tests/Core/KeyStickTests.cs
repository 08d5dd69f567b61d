/*
 * Checks the on-screen stick driven from the keyboard, where held direction keys become a touch
 * that Input reports like a real finger. The constructor puts a scripted source, a centre and a
 * reach in place, and each test then sets keys and polls. The finger needs two polls to get
 * anywhere: one to land, one to move.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;


public sealed class KeyStickTests : EngineTest
{
    private readonly ScriptedInput _hand = new();

    public KeyStickTests()
    {
        Input.Source = _hand;
        KeyStick.Centre = new Vector2(200f, 150f);
        KeyStick.Reach = 50f;
    }

    [Theory]
    [InlineData("W", 0f, 50f)]
    [InlineData("S", 0f, -50f)]
    [InlineData("A", -50f, 0f)]
    [InlineData("D", 50f, 0f)]
    [InlineData("WA", -35.3553f, 35.3553f)]
    [InlineData("WS", 0f, 0f)] // opposite keys cancel: the finger rests on the centre
    [InlineData("WSD", 50f, 0f)]
    public void Held_keys_land_a_finger_on_the_centre_then_move_it_their_way(string keys, float dx, float dy)
    {
        foreach (char k in keys)
            _hand.SetKey(Enum.Parse<KeyCode>(k.ToString()), true);

        // The first poll puts the finger down on the centre, whatever keys are held; the offset
        // shows from the second.
        Input.Poll();
        Assert.Equal(new Touch(KeyStick.FingerId, new Vector2(200f, 150f), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        Input.Poll();
        Touch moved = Input.GetTouch(0);
        // Diagonals keep the same reach: W and A give 50 / √2 = 35.3553 on each axis.
        Assert.Equal(200f + dx, moved.Position.X, 1);
        Assert.Equal(150f + dy, moved.Position.Y, 1);
    }

    [Fact]
    public void Shift_reaches_twice_as_far_and_releasing_the_keys_lifts_the_finger()
    {
        _hand.SetKey(KeyCode.D, true);
        _hand.SetKey(KeyCode.LeftShift, true);
        Input.Poll();
        Input.Poll();
        // The reach of 50 doubles to 100, so x is 200 + 100.
        Assert.Equal(new Vector2(300f, 150f), Input.GetTouch(0).Position);

        _hand.SetKey(KeyCode.D, false);
        Input.Poll();
        // The lifted finger is reported as ended for one poll and is gone in the next.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Input.Poll();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Without_a_stick_on_screen_keys_make_no_touch_and_the_mouse_stays_finger_zero()
    {
        // A null centre turns the stick off, so the only touch left is the scripted finger 0.
        KeyStick.Centre = null;
        _hand.SetKey(KeyCode.W, true);
        _hand.SetTouch(0, new Vector2(10f, 10f));
        Input.Poll();

        Assert.Equal(0, Assert.Single(Input.Touches).FingerId);
    }
}
