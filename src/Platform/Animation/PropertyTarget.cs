/*
 * Ties one animated property to the scene object or component that stores it, so a caller can get
 * and set it as a plain float. Create looks the component up once and keeps the reference; Read
 * and Write then switch on the same property and use that reference without looking again.
 * Colours, positions and scales are stored whole, so Write takes the current value, replaces one
 * part and stores the result, which lets separate targets drive the parts of one value.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Animation;

/// <summary>One bound scalar a property curve drives: reads the value at bind time and writes the composed value.</summary>
internal sealed class PropertyTarget
{
    /// <summary>
    /// At most one of these four is set, the one the property needs. Scale and Active leave them
    /// all null and go through Object instead.
    /// </summary>
    private readonly RectTransform? _rect;
    private readonly CanvasGroup? _group;
    private readonly Graphic? _graphic;
    private readonly IAnimatedColor? _material;

    private PropertyTarget(SceneObject obj, AnimatedProperty property, RectTransform? rect, CanvasGroup? group, Graphic? graphic, IAnimatedColor? material)
    {
        Object = obj;
        Property = property;
        _rect = rect;
        _group = group;
        _graphic = graphic;
        _material = material;
    }

    public SceneObject Object { get; }

    public AnimatedProperty Property { get; }

    /// <summary>Null when the object lacks the component the property lives on.</summary>
    public static PropertyTarget? Create(SceneObject obj, AnimatedProperty property)
    {
        // The component chosen here must match what Read and Write dereference for the same
        // property, since they suppress null checks on the strength of it. A new component-backed
        // property needs a case in all three.
        switch (property)
        {
            case AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY:
            {
                var rect = obj.GetComponent<RectTransform>();
                return rect is null ? null : new PropertyTarget(obj, property, rect, null, null, null);
            }

            case AnimatedProperty.CanvasGroupAlpha:
            {
                var group = obj.GetComponent<CanvasGroup>();
                return group is null ? null : new PropertyTarget(obj, property, null, group, null, null);
            }

            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
            {
                var graphic = obj.GetComponent<Graphic>();
                return graphic is null ? null : new PropertyTarget(obj, property, null, null, graphic, null);
            }

            case AnimatedProperty.MaterialColorR or AnimatedProperty.MaterialColorG or AnimatedProperty.MaterialColorB or AnimatedProperty.MaterialColorA:
            {
                var material = obj.GetComponent<IAnimatedColor>();
                return material is null ? null : new PropertyTarget(obj, property, null, null, null, material);
            }

            // Scale and Active need no extra component, so binding them cannot fail. A property
            // without a case anywhere also lands here: it reads as 0 and its writes do nothing.
            default:
                return new PropertyTarget(obj, property, null, null, null, null);
        }
    }

    /// <summary>
    /// Active becomes 1 or 0 so that it can pass through the same float path as the rest; Write
    /// turns it back with a threshold.
    /// </summary>
    public float Read() => Property switch
    {
        AnimatedProperty.AnchoredPositionX => _rect!.AnchoredPosition.X,
        AnimatedProperty.AnchoredPositionY => _rect!.AnchoredPosition.Y,
        AnimatedProperty.LocalScaleX => Object.Transform.LocalScale.X,
        AnimatedProperty.LocalScaleY => Object.Transform.LocalScale.Y,
        AnimatedProperty.LocalScaleZ => Object.Transform.LocalScale.Z,
        AnimatedProperty.CanvasGroupAlpha => _group!.Alpha,
        AnimatedProperty.ColorR => _graphic!.Color.R,
        AnimatedProperty.ColorG => _graphic!.Color.G,
        AnimatedProperty.ColorB => _graphic!.Color.B,
        AnimatedProperty.ColorA => _graphic!.Color.A,
        AnimatedProperty.MaterialColorR => _material!.AnimatedColor.R,
        AnimatedProperty.MaterialColorG => _material!.AnimatedColor.G,
        AnimatedProperty.MaterialColorB => _material!.AnimatedColor.B,
        AnimatedProperty.MaterialColorA => _material!.AnimatedColor.A,
        AnimatedProperty.Active => Object.ActiveSelf ? 1f : 0f,
        _ => 0f,
    };

    /// <summary>Writes only on a change, so an idle animator does not dirty layouts or colours every frame.</summary>
    public void Write(float value)
    {
        // The object can be destroyed after binding while this target is still held, so a late
        // write is dropped.
        if (Object.IsDestroyed)
            return;
        switch (Property)
        {
            case AnimatedProperty.AnchoredPositionX:
                // Y is read again at the moment of writing, so a value just set by a target for
                // the other axis survives.
                if (_rect!.AnchoredPosition.X != value)
                    _rect.AnchoredPosition = new Vector2(value, _rect.AnchoredPosition.Y);
                break;
            case AnimatedProperty.AnchoredPositionY:
                if (_rect!.AnchoredPosition.Y != value)
                    _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, value);
                break;
            case AnimatedProperty.LocalScaleX or AnimatedProperty.LocalScaleY or AnimatedProperty.LocalScaleZ:
            {
                var s = Object.Transform.LocalScale;
                var next = Property switch
                {
                    AnimatedProperty.LocalScaleX => s with { X = value },
                    AnimatedProperty.LocalScaleY => s with { Y = value },
                    _ => s with { Z = value },
                };
                // The whole vector is compared, but only one axis can differ from what was just
                // read.
                if (next != s)
                    Object.Transform.LocalScale = next;
                break;
            }

            case AnimatedProperty.CanvasGroupAlpha:
                if (_group!.Alpha != value)
                    _group.Alpha = value;
                break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA
                or AnimatedProperty.MaterialColorR or AnimatedProperty.MaterialColorG or AnimatedProperty.MaterialColorB or AnimatedProperty.MaterialColorA:
            {
                // Create sets either the graphic or the material for a colour property, so a null
                // graphic means the material holds the colour.
                var c = _graphic?.Color ?? _material!.AnimatedColor;
                // Subtracting the red member gives the channel number, so each group of four must
                // stay consecutive in the enum in R, G, B, A order. ColorB, for instance, has to
                // lie 2 above ColorR to reach the blue arm of WithChannel.
                var next = WithChannel(c, _graphic is not null ? Property - AnimatedProperty.ColorR : Property - AnimatedProperty.MaterialColorR, value);
                if (next == c)
                    break;
                if (_graphic is not null)
                    _graphic.Color = next;
                else
                    _material!.AnimatedColor = next;
                break;
            }

            case AnimatedProperty.Active:
                // A composed value may fall between 0 and 1, so it is cut at the middle: 0.5
                // activates the object and 0.49 deactivates it.
                Object.SetActive(value >= 0.5f);
                break;
        }
    }

    /// <summary>
    /// Channels run from 0 for red to 2 for blue; any other number changes alpha.
    /// </summary>
    private static Color WithChannel(Color c, int channel, float value) => channel switch
    {
        0 => c with { R = value },
        1 => c with { G = value },
        2 => c with { B = value },
        _ => c with { A = value },
    };
}
