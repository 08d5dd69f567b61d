/*
 * Measures four separate pieces of UI work against one canvas and one set of tweens. Setup builds
 * them, keeps the current UISystem and the paragraph's Text in fields, and advances the engine by
 * one step before anything is timed. The benchmarks then call the UI system, the text or the tween
 * runner directly, without stepping the whole engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;

namespace Ostrelan.Bench.UI;

/// <summary>
/// The canvas work of one frame on a HUD-sized screen: 40 rows of a vertical list (image, label, button) and
/// 200 loose icons, laid out and listed for drawing; a ray test against it; laying out a paragraph of markup;
/// and stepping 500 tweens.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private UISystem _ui = null!;
    private Text _paragraph = null!;
    private int _toggle;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        var root = RectTransform.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);

        var list = RectTransform.Create("list", root.Transform);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = new Vector2(0.3f, 1f);
        // With the anchors spread apart, a zero SizeDelta leaves the list exactly the anchored
        // area: the left 30% of the canvas at full height.
        list.SizeDelta = Vector2.Zero;
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        for (int i = 0; i < 40; i++)
        {
            var row = RectTransform.Create("row" + i, list.Transform);
            row.SceneObject.AddComponent<Image>();
            // Without forced expansion the rows can keep this height: 40 × 24 = 960, before any
            // spacing, against a reference height of 1080.
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 24;
            row.SceneObject.AddComponent<Button>();
            var label = RectTransform.Create("label", row.Transform);
            label.FillParent();
            label.SceneObject.AddComponent<Text>().Content = $"<b>Player {i}</b> <color=#C0C0C0FF>{i * 37} pts</color>";
        }

        for (int i = 0; i < 200; i++)
        {
            var icon = RectTransform.Create("icon" + i, root.Transform);
            // Equal anchors pin the icon to a point, so SizeDelta is its full size. The integer
            // division picks the row of a 20-column grid: icon 45 is column 5, row 2, at (0.55,
            // 0.26).
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.4f + i % 20 * 0.03f, 0.1f + i / 20 * 0.08f);
            icon.SizeDelta = new Vector2(32, 32);
            icon.LocalEulerAngles = new Vector3(0, 0, i * 7);
            // Half of the icons, the even ones, are targets for the ray test.
            icon.SceneObject.AddComponent<Image>().RaycastTarget = i % 2 == 0;
        }

        var p = RectTransform.Create("paragraph", root.Transform);
        p.SizeDelta = new Vector2(600, 400);
        _paragraph = p.SceneObject.AddComponent<Text>();

        for (int i = 0; i < 500; i++)
        {
            // Declared inside the loop so that each tween's two lambdas capture their own value;
            // declared outside, all 500 would write to one.
            float v = 0f;
            Tween.To(() => v, x => v = x, 1f, 10f).SetLoops(-1, LoopType.Yoyo);
        }

        _ui = UISystem.Current!;
        EngineLoop.Step(1f / 60f);
    }

    /// <summary>
    /// Nothing on the canvas changes between calls here, so this is the cost of Prepare on an
    /// unchanged screen.
    /// </summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        _ui.Prepare();
        return _ui.DrawItems.Count;
    }

    /// <summary>
    /// On a canvas 1920 wide the list spans x from 0 to 576, so x = 150 falls within its column.
    /// </summary>
    [Benchmark]
    public SceneObject? RayTest() => _ui.RaycastTop(new Vector2(150, 500));

    /// <summary>
    /// The two texts differ only in three letters, so both calls lay out the same number of
    /// characters; reading Layout is what yields the glyphs.
    /// </summary>
    [Benchmark]
    public int ParagraphLayout()
    {
        // A changed text each time, so the layout is really made again.
        _paragraph.Content = (_toggle++ & 1) == 0
            ? "The <b>quick</b> brown fox <color=#FF0000FF>jumps</color> over the lazy dog. " + new string('x', 3) + " Again and again the words wrap at the edge of the box."
            : "The <b>quick</b> brown fox <color=#FF0000FF>jumps</color> over the lazy dog. " + new string('y', 3) + " Again and again the words wrap at the edge of the box.";
        return _paragraph.Layout.Glyphs.Count;
    }

    [Benchmark]
    public void StepTweens() => TweenRunner.Current!.OnUpdate();
}
