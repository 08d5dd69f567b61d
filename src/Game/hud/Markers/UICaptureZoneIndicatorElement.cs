using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// A capture zone's marker: over the zone's flag while it is on screen, at the edge with an arrow while it is not,
/// in the attack, defend or neutral look, with the ground distance "{0}m".
/// </summary>
public sealed class UICaptureZoneIndicatorElement : StandardBehaviour
{
    public enum CaptureMode
    {
        Attack = 0,
        Defend = 1,
        Neutral = 2,
    }

    public enum Position
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    private CaptureMode _mode = CaptureMode.Attack;
    private float _size;
    private float _width;
    private float _height;
    private int _oldDistance = int.MinValue;

    public Image? AttackingImage;
    public Image? DefendingImage;
    public Image? NeutralImage;
    public RectTransform? Arrow;
    public Image? ArrowImage;
    public Text? Distance;

    public CaptureMode Mode => _mode;

    public int ShownDistance => _oldDistance;

    protected override void Start()
    {
        _size = RectTransform.Of(SceneObject).Height;
        _width = Screen.Width;
        _height = Screen.Height;
    }

    public void SetDistance(int d)
    {
        if (d == _oldDistance)
            return;
        _oldDistance = d;
        if (Distance is not null)
            Distance.Content = string.Format(CultureInfo.InvariantCulture, "{0}m", d);
    }

    /// <summary>Shows exactly the mode's image and gives its colour to the label and arrow; a fresh marker keeps the attack look.</summary>
    public void SetMode(CaptureMode mode)
    {
        if (mode == _mode)
            return;
        _mode = mode;
        Image? chosen = mode switch { CaptureMode.Attack => AttackingImage, CaptureMode.Defend => DefendingImage, _ => NeutralImage };
        foreach (Image? image in new[] { AttackingImage, DefendingImage, NeutralImage })
        {
            if (image is not null)
                image.Enabled = ReferenceEquals(image, chosen);
        }
        if (chosen is null)
            return;
        if (Distance is not null)
            Distance.Color = chosen.Color;
        if (ArrowImage is not null)
            ArrowImage.Color = chosen.Color;
    }

    public override void UpdateStandard()
    {
        Position side = Position.Up;
        bool edge = Arrow is { SceneObject.ActiveSelf: true };
        if (edge)
        {
            Vector2 p = RectTransform.Of(SceneObject).Position;
            side = MarkerSide.Of(p.X, p.Y, _width, _height, _width / 2f, _height / 2f);
        }
        var (arrow, label, alignment) = MarkerSide.Layout(side, _size);
        if (Arrow is not null)
            Arrow.LocalEulerAngles = new Vector3(0f, 0f, edge ? arrow : 0f);
        if (Distance is not null)
        {
            RectTransform.Of(Distance.SceneObject).AnchoredPosition = edge ? label : new Vector2(0f, -_size);
            Distance.Alignment = edge ? alignment : TextAnchor.MiddleCenter;
        }
    }
}
