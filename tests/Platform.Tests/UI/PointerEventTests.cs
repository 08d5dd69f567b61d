/*
 * Checks which elements receive pointer events, and in what order, as touches press, move, lift or
 * are cancelled. The probe components append text such as "A:down0", made of element name, event
 * and pointer id, to the shared Events list, and tests compare the list joined into one string, so
 * order counts as much as content. Touch and Lift act on one pointer at once, while Hand.SetTouch
 * followed by Frame lets several pointers change in the same frame.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class PointerEventTests : UITest
{
    /// <summary>
    /// Static so that probes created through AddComponent can reach it without being handed a
    /// reference. It outlives a single test, and xUnit runs the tests of one class one after
    /// another, so they do not write to it at the same time.
    /// </summary>
    private static readonly List<string> Events = new();

    /// <summary>
    /// Has no drag interface, so a drag that starts on it can be taken by a parent that has one.
    /// </summary>
    private class ClickProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerCancelHandler
    {
        public void OnPointerDown(PointerEventData e) => Events.Add($"{Name}:down{e.PointerId}");

        public void OnPointerUp(PointerEventData e) => Events.Add($"{Name}:up{e.PointerId}");

        public void OnPointerClick(PointerEventData e) => Events.Add($"{Name}:click{e.PointerId}");

        public void OnPointerCancel(PointerEventData e) => Events.Add($"{Name}:cancel{e.PointerId}");
    }

    /// <summary>
    /// Inherits the press and click handlers too, so one element can report both its click and its
    /// drag.
    /// </summary>
    private sealed class DragProbe : ClickProbe, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add($"{Name}:potential{e.PointerId}");

        public void OnBeginDrag(PointerEventData e) => Events.Add($"{Name}:begin{e.PointerId}");

        public void OnDrag(PointerEventData e)
        {
            Events.Add($"{Name}:drag{e.PointerId}");
            // Overwritten by each drag event, so a test has to read it before the next move.
            LastDelta = e.Delta;
            LastPress = e.PressPosition;
        }

        public Vector2 LastDelta;
        public Vector2 LastPress;

        public void OnEndDrag(PointerEventData e) => Events.Add($"{Name}:end{e.PointerId}");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the list before every one.
    /// </summary>
    public PointerEventTests() => Events.Clear();

    public override void Dispose()
    {
        Events.Clear();
        base.Dispose();
    }

    // The box spans 100..300 on both axes; the default threshold is 10 pixels.
    [Theory]
    [InlineData(false, "150,150", "A:down0 A:up0 A:click0")]
    [InlineData(false, "150,150 290,150 400,150", "A:down0 A:up0")]
    [InlineData(false, "150,150 400,150 200,200", "A:down0 A:up0 A:click0")]
    [InlineData(true, "150,150 156,150", "A:down0 A:potential0 A:up0 A:click0")]
    [InlineData(true, "150,150 180,150", "A:down0 A:potential0 A:begin0 A:drag0 A:up0 A:click0 A:end0")]
    [InlineData(true, "150,150 180,150 500,150", "A:down0 A:potential0 A:begin0 A:drag0 A:drag0 A:up0 A:end0")]
    [InlineData(true, "50,50 180,150", "")]
    public void Pointer_sequences_raise_the_expected_events(bool draggable, string path, string expected)
    {
        var root = NewCanvas();
        var box = Box("A", root, 100, 100, 200, 200);
        if (draggable)
            box.SceneObject.AddComponent<DragProbe>();
        else
            box.SceneObject.AddComponent<ClickProbe>();

        // The first point presses and later ones move the finger. Moving 6 pixels stays under the
        // threshold, while moving 30 raises begin and drag in the same step. A path that starts at
        // (50, 50), outside the box, raises nothing even when it later enters.
        foreach (var point in path.Split(' '))
        {
            var xy = point.Split(',').Select(float.Parse).ToArray();
            Touch(0, xy[0], xy[1]);
        }

        // The click depends on where the finger lifts: at x = 400 it is outside and lost, but
        // returning to (200, 200) first brings it back. A drag that ends over its own element
        // still clicks, before the end event.
        Lift(0);
        Assert.Equal(expected, string.Join(' ', Events));
    }

    [Fact]
    public void Drag_events_carry_the_press_position_and_the_step_since_the_last_event()
    {
        var root = NewCanvas();
        var probe = Box("A", root, 100, 100, 200, 200).SceneObject.AddComponent<DragProbe>();

        Touch(0, 150, 150);
        Touch(0, 170, 160);
        // The first drag event carries the whole way from the press, (170, 160) - (150, 150).
        Assert.Equal(new Vector2(20, 10), probe.LastDelta);
        Touch(0, 175, 140);
        // Later deltas count from the previous event, (175, 140) - (170, 160), while the press
        // position stays where it was.
        Assert.Equal(new Vector2(5, -20), probe.LastDelta);
        Assert.Equal(new Vector2(150, 150), probe.LastPress);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_without_a_click()
    {
        var root = NewCanvas();
        var list = Box("List", root, 0, 0, 400, 400, image: false);
        list.SceneObject.AddComponent<DragProbe>();
        var item = Box("Item", list, 100, 100, 100, 50);
        item.SceneObject.AddComponent<ClickProbe>();

        Touch(0, 150, 120);
        // The 60-pixel move passes the threshold. The item has no drag handler, so the list begins
        // the drag and the item gets its up event with no click. The final lift then reaches only
        // the list.
        Touch(0, 150, 180);
        Lift(0);

        Assert.Equal("Item:down0 List:potential0 List:begin0 Item:up0 List:drag0 List:end0", string.Join(' ', Events));
    }

    [Fact]
    public void Fingers_are_separate_pointers_at_once()
    {
        var root = NewCanvas();
        Box("L", root, 0, 0, 300, 300).SceneObject.AddComponent<DragProbe>();
        Box("R", root, 600, 0, 300, 300).SceneObject.AddComponent<DragProbe>();

        // Both touches go down in one frame, and pointer 0 is reported before pointer 1.
        Hand.SetTouch(0, new Vector2(100, 100));
        Hand.SetTouch(1, new Vector2(700, 100));
        Frame();
        Hand.SetTouch(1, new Vector2(750, 100));
        Frame();
        // Pointer 1 is still down but has not moved here, so no drag event for it appears between
        // the up and click of pointer 0.
        Lift(0);
        Hand.SetTouch(1, new Vector2(760, 100));
        Frame();
        Lift(1);

        Assert.Equal(
            "L:down0 L:potential0 R:down1 R:potential1 R:begin1 R:drag1 L:up0 L:click0 R:drag1 R:up1 R:click1 R:end1",
            string.Join(' ', Events));
    }

    [Fact]
    public void The_drag_threshold_is_a_setting_in_pixels()
    {
        var root = NewCanvas();
        Box("A", root, 0, 0, 500, 500).SceneObject.AddComponent<DragProbe>();
        EventSystem.Current.PixelDragThreshold = 50;

        Touch(0, 100, 100);
        Touch(0, 149, 100);
        Assert.DoesNotContain("A:begin0", Events);
        // The distance is measured from the press: this step is only 2 pixels long but lies 51
        // from the start, past the limit of 50.
        Touch(0, 151, 100);
        Assert.Contains("A:begin0", Events);
    }

    [Fact]
    public void Cancelling_ends_drags_without_a_click()
    {
        var root = NewCanvas();
        Box("A", root, 0, 0, 500, 500).SceneObject.AddComponent<DragProbe>();
        Touch(0, 100, 100);
        Touch(0, 150, 100);
        // Drops the press and begin events, so the final comparison sees only what cancelling
        // raises.
        Events.Clear();

        EventSystem.Current.CancelAll();
        // The cancelled pointer is already let go, so lifting it adds neither an up nor a click.
        Lift(0);

        Assert.Equal("A:cancel0 A:end0", string.Join(' ', Events));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_press_still_works()
    {
        var root = NewCanvas();
        var box = Box("A", root, 0, 0, 500, 500);
        var trigger = box.SceneObject.AddComponent<EventTrigger>();
        int clicks = 0;
        // Throws on both presses. Each exception is logged and the press still counts, so both
        // clicks arrive.
        trigger.PointerDown += _ => throw new InvalidOperationException("boom");
        trigger.PointerClick += _ => clicks++;

        Touch(0, 10, 10);
        Lift(0);
        Touch(0, 10, 10);
        Lift(0);

        Assert.Equal(2, clicks);
        Assert.Equal(2, Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void A_trigger_without_drag_listeners_leaves_the_drag_to_the_element_above()
    {
        var root = NewCanvas();
        var list = Box("List", root, 0, 0, 400, 400, image: false);
        list.SceneObject.AddComponent<DragProbe>();
        var item = Box("Item", list, 0, 0, 100, 100);
        int presses = 0;
        item.SceneObject.AddComponent<EventTrigger>().PointerDown += _ => presses++;

        Touch(0, 50, 50);
        // (50, 90) is still inside the item, so the list gets the drag because the trigger has no
        // drag listener, not because the finger left the item.
        Touch(0, 50, 90);

        Assert.Equal(1, presses);
        Assert.Contains("List:begin0", Events);
    }

    [Fact]
    public void Pointer_ids_outside_minus_three_to_nineteen_are_ignored_with_one_warning()
    {
        var root = NewCanvas();
        Box("A", root, 100, 100, 200, 200).SceneObject.AddComponent<ClickProbe>();

        // 19 is the highest id accepted, so this press must complete normally among the ignored
        // ones.
        Touch(19, 150, 150);
        Touch(20, 150, 150);
        Touch(-4, 150, 150);
        Lift(20);
        Touch(20, 160, 160);
        Lift(19);

        Assert.Equal("A:down19 A:up19 A:click19", string.Join(' ', Events));
        // Three touches and a lift use ids out of range, yet only two warnings are expected, which
        // matches one for id 20 and one for id -4.
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("pointer ids run from -3 to 19")));
    }
}
