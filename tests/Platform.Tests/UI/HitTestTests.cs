/*
 * Checks which element a screen point lands on when siblings overlap, canvases stack, masks clip,
 * groups let rays through or elements turn. Each test builds a small tree with the inherited
 * NewCanvas and Box helpers, then compares what TopAt returns with the expected SceneObject, or
 * with null where nothing may be hit. State builds up within a test, so an assertion depends on
 * the changes made above it.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class HitTestTests : UITest
{
    [Fact]
    public void The_later_sibling_is_on_top_and_moving_it_first_puts_it_below()
    {
        var root = NewCanvas();
        var a = Box("a", root, 100, 100, 200, 200);
        var b = Box("b", root, 150, 150, 200, 200);

        // Box a spans 100..300 and b 150..350, so (200, 200) lies in both while (120, 120) lies in
        // a alone.
        Assert.Same(b.SceneObject, TopAt(200, 200));
        Assert.Same(a.SceneObject, TopAt(120, 120));

        b.Transform.SetAsFirstSibling();
        Assert.Same(a.SceneObject, TopAt(200, 200));
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_and_a_nested_override_draws_with_its_own()
    {
        var low = NewCanvas("low", sortingOrder: 5);
        var high = NewCanvas("high", sortingOrder: 1);
        var inLow = Box("inLow", low, 0, 0, 400, 400);
        Box("inHigh", high, 0, 0, 400, 400);
        // Order 5 beats order 1 although the other canvas was made later.
        Assert.Same(inLow.SceneObject, TopAt(50, 50));

        var nested = Box("nested", high, 0, 0, 100, 100, image: false);
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        var top = Box("top", nested, 0, 0, 100, 100);
        // Without OverrideSorting the nested canvas stays at its parent's order 1, still under
        // order 5.
        Assert.Same(inLow.SceneObject, TopAt(50, 50));

        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 9;
        Assert.Same(top.SceneObject, TopAt(50, 50));

        nestedCanvas.Enabled = false;
        Assert.Same(inLow.SceneObject, TopAt(50, 50));
    }

    [Fact]
    public void Masks_hide_children_outside_them_from_rays()
    {
        var root = NewCanvas();
        var viewport = Box("viewport", root, 100, 100, 100, 100);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Box("content", viewport, -50, -50, 400, 400);

        // The content is placed relative to the viewport, so it spans 50..450 against the
        // viewport's 100..200. Both missed points below lie inside the content but outside the
        // mask.
        Assert.Same(content.SceneObject, TopAt(150, 150));
        Assert.Null(TopAt(250, 150));
        Assert.Null(TopAt(90, 150));
    }

    [Fact]
    public void Groups_that_do_not_block_rays_let_them_through_unless_a_child_group_ignores_its_parents()
    {
        var root = NewCanvas();
        var under = Box("under", root, 0, 0, 500, 500);
        var panel = Box("panel", root, 0, 0, 300, 300);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = Box("button", panel, 0, 0, 100, 100);
        Assert.Same(button.SceneObject, TopAt(50, 50));

        group.BlocksRaycasts = false;
        // The group also covers the button inside the panel, so neither (50, 50) on the button nor
        // (200, 200) on the bare panel stops the ray.
        Assert.Same(under.SceneObject, TopAt(50, 50));
        Assert.Same(under.SceneObject, TopAt(200, 200));

        var own = button.SceneObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Same(button.SceneObject, TopAt(50, 50));

        // A transparent group still takes rays: invisible touch areas rely on it.
        own.Alpha = 0f;
        Assert.Same(button.SceneObject, TopAt(50, 50));
    }

    [Fact]
    public void Elements_that_are_not_targets_inactive_or_disabled_are_passed_over()
    {
        var root = NewCanvas();
        var under = Box("under", root, 0, 0, 500, 500);
        var over = Box("over", root, 0, 0, 500, 500);
        var image = over.SceneObject.GetComponent<Image>()!;

        // Each switch is put back before the next is tried, so every miss has a single cause. The
        // last one turns off the whole canvas, which is why even the lower box is gone.
        image.RaycastTarget = false;
        Assert.Same(under.SceneObject, TopAt(10, 10));
        image.RaycastTarget = true;
        image.Enabled = false;
        Assert.Same(under.SceneObject, TopAt(10, 10));
        image.Enabled = true;
        over.SceneObject.SetActive(false);
        Assert.Same(under.SceneObject, TopAt(10, 10));
        over.SceneObject.SetActive(true);
        root.SceneObject.GetComponent<Canvas>()!.RaycastEnabled = false;
        Assert.Null(TopAt(10, 10));
    }

    [Fact]
    public void A_rotated_element_is_hit_where_it_is_drawn()
    {
        var root = NewCanvas();
        var needle = Box("needle", root, 0, 0, 200, 10);
        // The pivot becomes the middle of the left end, so a 90° turn points the 200-long bar
        // upward from (400, 400), over y 400..600. Unrotated, it would have covered (550, 400)
        // instead.
        needle.Pivot = new Vector2(0f, 0.5f);
        needle.AnchoredPosition = new Vector2(400, 400);
        needle.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.Same(needle.SceneObject, TopAt(400, 550));
        Assert.Null(TopAt(550, 400));
    }
}
