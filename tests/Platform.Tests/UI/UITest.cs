using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

/// <summary>Base of canvas tests: a root canvas at the screen's size and a scripted hand for touches.</summary>
public abstract class UITest : EngineTest
{
    protected readonly ScriptedInput Hand = new();

    protected UITest()
    {
        Input.Source = Hand;
    }

    protected static RectTransform NewCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null)
    {
        var root = RectTransform.Create(name);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (reference is { } r)
        {
            var scaler = root.SceneObject.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
        }

        return root;
    }

    /// <summary>An element at a fixed place: its lower-left corner and size in the parent's units, anchored bottom-left.</summary>
    protected static RectTransform Box(string name, RectTransform parent, float x, float y, float w, float h, bool image = true)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        if (image)
            rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    protected void Touch(int finger, float x, float y)
    {
        Hand.SetTouch(finger, new Vector2(x, y));
        Frame();
    }

    protected void Lift(int finger)
    {
        Hand.ReleaseTouch(finger);
        Frame();
    }

    protected static SceneObject? TopAt(float x, float y)
    {
        var ui = UISystem.Ensure();
        ui.Prepare();
        return ui.RaycastTop(new Vector2(x, y));
    }
}
