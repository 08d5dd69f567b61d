/*
 * Checks how anchors, offsets, pivots, rotation and canvas scale become pixels on the screen.
 * Tests lay out rectangles under a canvas from NewCanvas, sometimes with a reference size that
 * scales it, and compare screen corners, bounds or positions with numbers worked out by hand.
 * AssertCorners does this for upright rectangles.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class RectTransformTests : UITest
{
    /// <summary>
    /// The two sizes differ in shape as well as scale, so a layout that ignored either dimension
    /// would fail on one of them.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 2400, 1080 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Anchored_rectangles_follow_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        var root = NewCanvas();

        // 200×100 pinned 20 units from the top-right corner.
        var corner = RectTransform.Create("corner", root.Transform);
        // With anchors and pivot all at the top-right, the position is the gap to that corner and
        // the box grows left and down. On 1280 × 720 it covers x 1060..1260 and y 600..700.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -20);
        corner.SizeDelta = new Vector2(200, 100);

        // The left half, inset by 10 on every side.
        var half = RectTransform.Create("half", root.Transform);
        half.AnchorMin = Vector2.Zero;
        half.AnchorMax = new Vector2(0.5f, 1f);
        // An inset needs a positive low offset and a negative high one. At a width of 1280 the
        // half runs from 10 to 630, which makes it 620 wide.
        half.OffsetMin = new Vector2(10, 10);
        half.OffsetMax = new Vector2(-10, -10);

        AssertCorners(corner, width - 220, height - 120, width - 20, height - 20);
        AssertCorners(half, 10, 10, width / 2f - 10, height - 10);
        Assert.Equal(new Vector2(width / 2f - 20, height - 20), new Vector2(half.Width, half.Height));
    }

    [Fact]
    public void A_scaled_canvas_keeps_its_reference_layout_on_any_screen()
    {
        Screen.SetSize(960, 540);
        var root = NewCanvas(reference: new Vector2(1920, 1080));
        var box = Box("box", root, 960, 540, 480, 270);

        Assert.Equal(new Vector2(1920, 1080), root.SceneObject.GetComponent<Canvas>()!.CanvasSize);
        // The screen is half the reference, so (960, 540) lands at (480, 270) and the 480 × 270
        // size becomes 240 × 135.
        AssertCorners(box, 480, 270, 720, 405);

        Screen.SetSize(3840, 2160);
        // The same box is read again with no layout call in between, so its corners must follow
        // the new scale of 2.
        AssertCorners(box, 1920, 1080, 2880, 1620);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.7071068f)]
    public void Scaler_blends_width_and_height_fits_geometrically(float match, float expected)
    {
        // A screen half as wide and as tall as the reference: width fit 0.5, height fit 1.
        Screen.SetSize(1000, 2000);
        var root = NewCanvas(reference: new Vector2(2000, 2000));
        var scaler = root.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = match;
        // The fits are blended as powers, not averaged: halfway between 0.5 and 1 is the square
        // root of 0.5, about 0.707, where a plain mean would give 0.75.
        Assert.Equal(expected, scaler.ComputeScaleFactor(), 4);
    }

    [Fact]
    public void Rotation_and_scale_turn_about_the_pivot_and_hit_tests_follow()
    {
        var root = NewCanvas();
        var bar = Box("bar", root, 500, 300, 200, 20);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        // (600, 310) is the centre of the box as first placed, so moving the pivot there leaves it
        // in the same spot.
        bar.AnchoredPosition = new Vector2(600, 310);
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        bar.LocalScale = new Vector3(2, 1, 1);

        // Scale acts along the bar's own axis before the turn: 200 × 2 = 400 becomes the height,
        // 310 ± 200, and the unscaled 20 becomes the width, 600 ± 10.
        var bounds = bar.ScreenBounds;
        Assert.Equal(590, bounds.XMin, 2);
        Assert.Equal(610, bounds.XMax, 2);
        Assert.Equal(110, bounds.YMin, 2);
        Assert.Equal(510, bounds.YMax, 2);
        Assert.True(bar.ContainsScreenPoint(new Vector2(600, 500)));
        // This point would be inside the bar if it were not turned.
        Assert.False(bar.ContainsScreenPoint(new Vector2(650, 310)));
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there_under_a_scaled_parent()
    {
        var root = NewCanvas(reference: new Vector2(640, 360));
        var parent = Box("parent", root, 100, 100, 200, 100);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = Box("child", parent, 10, 10, 20, 20);

        // The setter has to undo the parent's offset and half scale and the canvas scale to reach
        // a screen point. It may only move the child, so the size is checked as well.
        child.Position = new Vector2(400, 300);

        Assert.Equal(400, child.Position.X, 3);
        Assert.Equal(300, child.Position.Y, 3);
        Assert.Equal(new Vector2(20, 20), child.SizeDelta);
    }

    [Fact]
    public void Offsets_and_size_delta_describe_the_same_rectangle()
    {
        var root = NewCanvas();
        var r = RectTransform.Create("r", root.Transform);
        r.AnchorMin = new Vector2(0.2f, 0.2f);
        r.AnchorMax = new Vector2(0.8f, 0.4f);
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(5, 6);
        r.OffsetMax = new Vector2(-7, 8);

        // Both offsets are read back after both are set, so writing the second must not disturb
        // the first, even with an off-centre pivot.
        Assert.Equal(new Vector2(5, 6), r.OffsetMin);
        Assert.Equal(new Vector2(-7, 8), r.OffsetMax);
        // No screen size is set here, so the numbers rest on 1280 × 720. The anchors span 768 ×
        // 144; offsets 5 and -7 shrink the width to 756, while 6 and 8 grow the height to 146.
        Assert.Equal(1280 * 0.6f - 12, r.Width, 3);
        Assert.Equal(720 * 0.2f + 2, r.Height, 3);
        AssertCorners(r, 1280 * 0.2f + 5, 720 * 0.2f + 6, 1280 * 0.8f - 7, 720 * 0.4f + 8);
    }

    /// <summary>
    /// Compares two opposite corners, index 0 as the low one and index 2 as the high one, to two
    /// decimals. That fixes an upright rectangle but not a turned one.
    /// </summary>
    private static void AssertCorners(RectTransform rect, float x0, float y0, float x1, float y1)
    {
        var c = rect.GetScreenCorners();
        Assert.Equal(x0, c[0].X, 2);
        Assert.Equal(y0, c[0].Y, 2);
        Assert.Equal(x1, c[2].X, 2);
        Assert.Equal(y1, c[2].Y, 2);
    }
}
