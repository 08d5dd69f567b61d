/*
 * Draws a slanted button from a shared template and keeps its look and its clickability in step.
 * SetDefaultValues picks the template and creates the button, then Initialize reads colour, pivot
 * and height and calls DataUpdated, which makes the shape if needed and pushes the settings to its
 * handler. Disabled applies the enabled or disabled look and passes through DataUpdated again when
 * it changes RaycastBlock. TrapezoidTemplates builds the template on first use and keeps it in the
 * session.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Core;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A button drawn as a shape with slanted ends (a <see cref="TrapezoidImageHandler"/> made from
/// <see cref="TrapezoidTemplate"/> as its first child), coloured by <see cref="ImageColor"/>. Clicks reach
/// <see cref="Click"/> unless the button is disabled.
/// </summary>
public class TrapezoidBackground : View
{
    public const string DisabledState = "Disabled";

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<Color> ImageColor = new(Color.White);

    /// <summary>
    /// Null means that disabling or enabling the button leaves the shape's colour alone.
    /// </summary>
    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<Color?> DisabledImageColor = new(null);

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<bool> RaycastBlock = new(true);

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<bool> PreserveAspect = new(true);

    [ChangeHandler(nameof(Disabled))]
    public readonly ViewField<bool> IsDisabled = new(false);

    /// <summary>
    /// Read only in Initialize, as it has no change handler. Zero counts as not set and keeps the
    /// pivot the rectangle already has.
    /// </summary>
    public readonly ViewField<Vector2> BackgroundPivot = new(Vector2.Zero);

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<bool> IsRightSideEnabled = new(true);

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<bool> IsLeftSideEnabled = new(true);

    /// <summary>The template holding the shape's handler and images.</summary>
    public SceneObject? TrapezoidTemplate;

    /// <summary>Height handed to the handler, in pixels.</summary>
    public float ImageHeight;

    public SceneObject? TrapezoidHandlerInstance;

    private TrapezoidImageHandler? _handler;
    /// <summary>
    /// DataUpdated paints with this copy, which Initialize takes from ImageColor and
    /// UpdateImageColor replaces, so a disabled colour survives later updates of the other
    /// settings.
    /// </summary>
    private Color _imageColor = Color.White;
    private Button? _button;

    /// <summary>The colour last applied to the shape.</summary>
    public Color AppliedColor => _imageColor;

    /// <summary>The button that takes the clicks.</summary>
    public Button Button => _button ??= SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();

    public UIEvent Click => Button.OnClick;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        TrapezoidTemplate = TrapezoidTemplates.Shape;
        // Reading the property is enough to find or add the button component, so it exists before
        // listeners are attached.
        _ = Button;
    }

    public override void Initialize()
    {
        base.Initialize();
        _imageColor = ImageColor.Value;
        if (BackgroundPivot.Value != Vector2.Zero)
            RectTransform.Pivot = BackgroundPivot.Value;
        ImageHeight = RectTransform.Height;
        DataUpdated();
        Disabled();
    }

    /// <summary>Makes the shape when missing and hands it size, colour and switches.</summary>
    public void DataUpdated()
    {
        // A destroyed instance counts as missing, so the shape is made anew from the template;
        // without a usable template the error is logged and nothing is applied.
        if (TrapezoidHandlerInstance is null || TrapezoidHandlerInstance.IsDestroyed)
        {
            if (TrapezoidTemplate is null || TrapezoidTemplate.IsDestroyed)
            {
                PlatformLog.LogError($"The trapezoid background '{Name}' has no trapezoid template.");
                return;
            }

            TrapezoidHandlerInstance = EngineObject.Instantiate(TrapezoidTemplate, Transform);
            // As first sibling the shape is drawn behind the button's other children, such as its
            // label.
            TrapezoidHandlerInstance.Transform.SetAsFirstSibling();
            TrapezoidHandlerInstance.HideFlags = HideFlags.DontSave;
        }

        _handler = TrapezoidHandlerInstance.GetComponent<TrapezoidImageHandler>();
        if (_handler is null)
            return;
        // A height of zero can mean the rectangle had no size yet, so it is read again: 0 at
        // Initialize and 48 now gives 48. Once positive, the stored height is kept, even if the
        // rectangle is resized.
        if (ImageHeight <= 0f)
            ImageHeight = RectTransform.Height;
        _handler.SetTrapezoidImage(ImageHeight);
        _handler.UpdateImageColor(_imageColor);
        _handler.SetSideImageAvailable(IsLeftSideEnabled.Value, IsRightSideEnabled.Value);
        _handler.SetPreserveAspect(PreserveAspect.Value);
        _handler.SetRaycastBlock(RaycastBlock.Value);
    }

    public void UpdateImageColor(Color color)
    {
        // Makes the shape first, so there is a handler to colour. If that fails the colour is
        // still stored, and the next successful DataUpdated applies it.
        if (TrapezoidHandlerInstance is null)
            DataUpdated();
        _imageColor = color;
        _handler?.UpdateImageColor(color);
    }

    /// <summary>Change handler of <see cref="IsDisabled"/>.</summary>
    public void Disabled()
    {
        SetState(IsDisabled.Value ? DisabledState : DefaultState);
        if (DisabledImageColor.Value is { } disabledColor)
            UpdateImageColor(IsDisabled.Value ? disabledColor : ImageColor.Value);
        // RaycastBlock follows IsDisabled from here on, so a value set before Initialize is
        // overwritten: an enabled button ends with it false and Interactable true, a disabled one
        // the other way round.
        RaycastBlock.Value = IsDisabled.Value;
        Button.Interactable = !IsDisabled.Value;
    }
}

/// <summary>The templates of the slanted button shape.</summary>
public static class TrapezoidTemplates
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        public SceneObject? Shape;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>A handler filling its parent, with a background and the two slanted ends outside its edges.</summary>
    public static SceneObject Shape
    {
        get
        {
            // Buttons share this one template and instantiate their own copies; it is rebuilt only
            // when missing or destroyed.
            if (S.Shape is null || S.Shape.IsDestroyed)
                S.Shape = MakeShape();
            return S.Shape;
        }
    }

    private static SceneObject MakeShape()
    {
        var root = SceneObject.CreateTemplate("Trapezoid");
        var rootRect = root.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size make the shape follow its parent's size.
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;
        var handler = root.AddComponent<TrapezoidImageHandler>();
        handler.LeftSide = UIArt.LeftSide;

        Piece(root, TrapezoidImageHandler.BackgroundName, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), null);
        // Both anchors lie on the parent's left edge and the pivot on the piece's own right edge,
        // so any width it gets grows outwards to the left; the right end mirrors this.
        Piece(root, TrapezoidImageHandler.LeftSideName, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0.5f), UIArt.LeftSide);
        Piece(root, TrapezoidImageHandler.RightSideName, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), UIArt.RightSide);
        return root;
    }

    private static void Piece(SceneObject root, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Sprite? sprite)
    {
        var so = SceneObject.CreateTemplate(name);
        so.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = so.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        // Zero is relative to the anchors: in a 200 by 40 parent the background becomes 200 by 40,
        // while an end piece is 40 high and has no width yet.
        rect.SizeDelta = Vector2.Zero;
        var image = so.AddComponent<Image>();
        image.Sprite = sprite;
    }
}
