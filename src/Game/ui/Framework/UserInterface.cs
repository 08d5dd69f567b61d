using System.Numerics;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A root of the front end: a canvas laid out in reference pixels of a 1920 × 1080 screen and scaled to the
/// window, halfway between matching its width and its height.
/// </summary>
public class UserInterface : View
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public Canvas Canvas => SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();

    public CanvasScaler Scaler => SceneObject.GetComponent<CanvasScaler>() ?? SceneObject.AddComponent<CanvasScaler>();

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        _ = Canvas;
        Scaler.ReferenceResolution = ReferenceResolution;
        Scaler.MatchWidthOrHeight = 0.5f;
    }

    /// <summary>A user interface on a new object of its own, drawn above those of a lower sorting order.</summary>
    public static T Create<T>(string name, int sortingOrder = 0) where T : UserInterface, new() =>
        ViewFactory.Create<T>(null, name, ui => ui.Canvas.SortingOrder = sortingOrder);
}
