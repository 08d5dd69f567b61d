/*
 * Checks how one canvas hands pointer events to elements that overlap. Recorders write each event
 * they get into a shared log and use flags to decide whether it goes on to the next element in the
 * list. The tests move scripted fingers one frame at a time through Touch and Lift, then compare
 * the log, so both the receivers and their order are checked.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>
/// A canvas over the screen with two overlapping elements, A (first in priority, x 0–400) and B (x 200–600),
/// both y 0–400, driven by a scripted finger through the event system.
/// </summary>
public sealed class ControlCanvasTests : GameTest
{
    private sealed class Recorder : ControlCanvasElement
    {
        /// <summary>
        /// Shared by both recorders and assigned right after the component is added; an event
        /// before that would fail on null.
        /// </summary>
        public List<string>? Log;
        public bool PassDown = true;
        public bool PassDrag = true;
        public bool PassUp = true;
        public bool PassClick = true;

        public override void OnPointerDown(PointerEventData eventData) => Log!.Add(SceneObject.Name + " down");

        public override bool PropagatePointerDown() => PassDown;

        public override void OnDrag(PointerEventData eventData) => Log!.Add(SceneObject.Name + " drag");

        public override bool PropagateDrag() => PassDrag;

        public override void OnPointerUp(PointerEventData eventData) => Log!.Add(SceneObject.Name + " up");

        public override bool PropagatePointerUp() => PassUp;

        public override void OnPointerClick(PointerEventData eventData) => Log!.Add(SceneObject.Name + " click");

        public override bool PropagatePointerClick() => PassClick;
    }

    private readonly ScriptedInput _hand = new();
    private readonly List<string> _log = new();
    private readonly Recorder _a;
    private readonly Recorder _b;

    public ControlCanvasTests()
    {
        Input.Source = _hand;
        var root = RectTransform.Create("Canvas");
        // The canvas stays inactive until its element list is set, so it starts with the full
        // list. The null entry in that list has to be skipped.
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        _a = Element("A", root.Transform, 0f);
        _b = Element("B", root.Transform, 200f);
        root.SceneObject.AddComponent<ControlCanvas>().Elements = [_a, null, _b];
        root.SceneObject.SetActive(true);
        Frame();
    }

    private Recorder Element(string name, Transform parent, float x)
    {
        var rect = RectTransform.Create(name, parent);
        // Anchors and pivot at zero make the anchored position the lower left corner in pixels, so
        // x = 200 with a width of 400 covers 200 to 600.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(400f, 400f);
        var recorder = rect.SceneObject.AddComponent<Recorder>();
        recorder.Log = _log;
        return recorder;
    }

    /// <summary>
    /// Runs a frame per call, so each call is one press or one move; two calls with the same finger
    /// make a drag.
    /// </summary>
    private void Touch(int finger, float x, float y = 100f)
    {
        _hand.SetTouch(finger, new Vector2(x, y));
        Frame();
    }

    private void Lift(int finger)
    {
        _hand.ReleaseTouch(finger);
        Frame();
    }

    [Fact]
    public void A_tap_on_the_overlap_reaches_both_in_priority_order_until_one_keeps_it()
    {
        Touch(0, 300f);
        Lift(0);
        Assert.Equal(["A down", "B down", "A up", "B up", "A click", "B click"], _log);

        _log.Clear();
        // When A keeps an event B gets nothing of it, although the finger is over both.
        _a.PassDown = _a.PassUp = _a.PassClick = false;
        Touch(0, 300f);
        Lift(0);
        Assert.Equal(["A down", "A up", "A click"], _log);

        _log.Clear();
        _a.Clickable = false;
        Touch(0, 100f);
        Lift(0);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The limit is inclusive: 20 pixels still click and 25 do not. The release is delivered in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(20f, true)]
    [InlineData(25f, false)]
    public void A_click_after_a_slide_counts_only_within_twenty_pixels(float slide, bool clicked)
    {
        _b.Clickable = false;
        Touch(0, 100f);
        Touch(0, 100f + slide);
        Lift(0);

        Assert.Equal(clicked, _log.Contains("A click"));
        Assert.Contains("A up", _log);
    }

    /// <summary>
    /// The press gives no entry because both elements are not clickable. At 300 A gets the drag
    /// first and B joins only if A passes it on; at 500 A is still served although the finger has
    /// left it, and B is served only if it had joined.
    /// </summary>
    [Theory]
    // A keeps the drag: B never joins, not even once the finger is over B alone
    [InlineData(false, new[] { "A drag", "A drag", "A up" })]
    [InlineData(true, new[] { "A drag", "B drag", "A drag", "B drag", "A up", "B up" })]
    public void A_drag_keeps_reaching_the_elements_it_entered_until_the_finger_lifts(bool aPasses, string[] expected)
    {
        _a.PassDrag = aPasses;
        _a.Clickable = _b.Clickable = false;
        Touch(0, 100f);
        Touch(0, 300f); // over both
        Touch(0, 500f); // over B alone
        Lift(0);

        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Pointers_outside_the_tracked_ids_are_ignored_and_each_tracked_pointer_drags_on_its_own()
    {
        Touch(25, 300f);
        Touch(25, 500f);
        Lift(25);
        Assert.Empty(_log);

        // Without taps the log holds drags and the releases that end them. Finger 0 stays over A
        // and finger 1 over B, so lifting finger 0 ends A's drag and leaves B's running.
        _a.Clickable = _b.Clickable = false;
        Touch(0, 100f);
        Touch(1, 500f);
        Touch(0, 150f);
        Touch(1, 550f);
        Lift(0);
        Assert.Equal(["A drag", "B drag", "A up"], _log);
    }
}
