/*
 * Checks that a horizontal MagneticScroll always comes to rest with one element centred and
 * selected. List builds a complete scroll view around NumberList, a subclass that supplies the
 * element count and notes which indexes were filled. The tests then move the list by index, drag,
 * fling or click, and advance it frame by frame. They compare Index, the toggle that is on and the
 * normalised scroll position, which for five elements is index / 4.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.UI;

public sealed class MagneticScrollTests : GameTest
{
    private sealed class NumberList : MagneticScroll
    {
        public int Elements_ = 5;
        public readonly List<int> Filled = new();

        public override int Count() => Elements_;

        /// <summary>
        /// Keeps the indexes in call order, so a test can see that each element is filled once and
        /// in sequence.
        /// </summary>
        public override void InitElement(int index, ScrollableElement element) => Filled.Add(index);
    }

    private static NumberList List(int count)
    {
        var o = new SceneObject("List");
        // Everything is assembled while inactive, since the list fills its elements on activation
        // and needs the count, container and template by then.
        o.SetActive(false);
        var view = RectTransform.Of(o);
        view.SizeDelta = new Vector2(1000f, 200f);
        var container = RectTransform.Create("Container", o.Transform);
        // Anchoring and pivoting at the left edge lets the container widen to the right without
        // shifting its first element.
        container.AnchorMin = container.AnchorMax = container.Pivot = new Vector2(0f, 0.5f);
        container.SizeDelta = new Vector2(1000f, 200f);
        var scroll = o.AddComponent<ScrollRect>();
        scroll.Content = container;
        scroll.Vertical = false;
        o.AddComponent<ToggleGroup>();
        var template = new SceneObject("Element");
        template.SetActive(false);
        var rect = RectTransform.Of(template);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(200f, 150f);
        template.AddComponent<Toggle>();
        template.AddComponent<ScrollableElement>();
        var list = o.AddComponent<NumberList>();
        list.Elements_ = count;
        list.Container = container;
        list.Template = template;
        o.SetActive(true);
        return list;
    }

    /// <summary>
    /// Gives -1 when no toggle is on, which none of the expected indexes match.
    /// </summary>
    private static int Selected(NumberList list) => list.Elements.FindIndex(e => e.Toggle!.IsOn);

    private static void Settle(NumberList list)
    {
        // The frame cap turns a snap that never finishes into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 600 && (list.Animating || list.DragEnded); i++)
            Frame();
    }

    /// <summary>
    /// The last row asks for index 9 of 5 and expects it clamped to 4. The first has a single
    /// element and therefore no scroll range.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 3, 3)]
    [InlineData(5, 9, 4)]
    public void Rendering_selects_and_centres_the_element_at_its_index(int count, int index, int shown)
    {
        var list = List(count);
        Assert.Equal(Enumerable.Range(0, count), list.Filled);
        // The view's 1000 plus 200 for each further element lets the first and last be centred
        // too. Five elements give 1800, which leaves a range of 800, or four steps of 200.
        Assert.Equal(1000f + (count - 1) * 200f, list.Container!.Width, 0.01f);

        list.SetIndex(index);

        Assert.Equal(shown, list.Index);
        Assert.Equal(shown, Selected(list));
        // One element would divide by zero here, so its position is expected to be 0.
        Assert.Equal(count == 1 ? 0f : shown / (count - 1f), list.ScrollView!.HorizontalNormalizedPosition, 0.001f);
        Assert.Equal(1, list.Elements.Count(e => e.Toggle!.IsOn));
    }

    [Fact]
    public void After_a_fling_the_list_comes_to_rest_centred_on_the_nearest_element_and_a_new_drag_stops_a_snap()
    {
        var list = List(5);
        var scroll = list.ScrollView!;
        list.OnBeginDrag(new PointerEventData(0));
        // 0.3 of four steps is 1.2, and the nearest element is 1.
        scroll.HorizontalNormalizedPosition = 0.3f;
        Assert.Equal(1, list.Index);
        scroll.Velocity = new Vector2(-900f, 0f);
        list.OnEndDrag(new PointerEventData(0));
        Assert.True(list.DragEnded);

        Settle(list);

        Assert.False(list.Animating || list.DragEnded);
        // A negative velocity moves the content left towards higher indexes, so the list has to
        // pass element 1. The exact stop depends on the deceleration and is left open.
        Assert.InRange(list.Index, 2, 4);
        Assert.Equal(list.Index, Selected(list));
        Assert.Equal(list.Index / 4f, scroll.HorizontalNormalizedPosition, 0.01f);

        list.ScrollTo(0);
        Frame();
        list.OnBeginDrag(new PointerEventData(0));
        // The drag begins one frame into the scroll to 0. If the snap were still running, the
        // position would drift from this value over the next 40 frames.
        float held = scroll.HorizontalNormalizedPosition;
        for (int i = 0; i < 40; i++)
            Frame();
        Assert.False(list.Animating);
        Assert.Equal(held, scroll.HorizontalNormalizedPosition, 0.0001f);

        // Let go without a fling: it snaps at once.
        list.OnEndDrag(new PointerEventData(0));
        Settle(list);
        Assert.Equal(list.Index / 4f, scroll.HorizontalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void A_clicked_element_is_selected_and_scrolled_to_within_half_a_second()
    {
        var list = List(5);
        list.Elements[3].OnPointerClick(new PointerEventData(0));
        Assert.True(list.Animating);
        // Selection follows the click at once, while the scroll position catches up over the
        // following frames.
        Assert.Equal(3, Selected(list));
        for (int i = 0; i < 40; i++)
            Frame();
        Assert.False(list.Animating);
        Assert.Equal(3, list.Index);
        Assert.Equal(0.75f, list.ScrollView!.HorizontalNormalizedPosition, 0.01f);
    }
}
