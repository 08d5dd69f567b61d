/*
 * Shows what it is told about one enemy and turns itself to suit its place on the screen. The
 * owner sets position, role and distance from outside; SetDistance also drives the fade through
 * AlphaFor. UpdateStandard then reads the position back, and MarkerSide turns it into a side and a
 * layout for arrow and label.
 */
using System.Globalization;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// An edge marker of a spotted or firing enemy off screen: its role icon, its distance "{0}m" and an arrow toward
/// it; it fades from opaque at 10 m to half transparent at 300 m.
/// </summary>
public sealed class UISpotterIndicatorElement : StandardBehaviour
{
    public const float MaximumAlpha = 1f;
    public const float MinimumAlpha = 0.5f;
    public const float MaximumDistanceForAlpha = 300f;
    public const float MinimumDistanceForAlpha = 10f;

    private float _size;
    private float _halfWidth;
    private float _halfHeight;
    /// <summary>
    /// No measured distance equals this start value, so the first SetDistance call gets past the
    /// equality check.
    /// </summary>
    private int _oldDistance = int.MinValue;
    private bool _roleSet;

    public CanvasGroup? GrpTransparency;
    public Image? ImgRezava;
    public Image? ImgRifle;
    public Image? ImgScout;
    public RectTransform? Arrow;
    public Text? TxtDistance;

    /// <summary>
    /// Alpha change per metre: -0.5 / 290, about -0.0017.
    /// </summary>
    public static float AlphaFactor => (MinimumAlpha - MaximumAlpha) / (MaximumDistanceForAlpha - MinimumDistanceForAlpha);

    public int Distance => _oldDistance;

    public UICaptureZoneIndicatorElement.Position Side { get; private set; }

    protected override void Start()
    {
        _size = RectTransform.Of(SceneObject).Height;
        _halfWidth = Screen.Width / 2f;
        _halfHeight = Screen.Height / 2f;
    }

    /// <summary>The transparency for a distance in metres: 1 up to 10 m, falling linearly to 0.5 at 300 m and beyond.</summary>
    public static float AlphaFor(int d)
    {
        if (d >= MaximumDistanceForAlpha)
            return MinimumAlpha;
        if (d <= MinimumDistanceForAlpha)
            return MaximumAlpha;
        // Counts back from the far end: at 155 m, 0.5 + (-145 × -0.0017) is about 0.75.
        return Math.Clamp(MinimumAlpha + (d - MaximumDistanceForAlpha) * AlphaFactor, MinimumAlpha, MaximumAlpha);
    }

    public void SetDistance(int d)
    {
        // The caller repeats this each frame the marker is placed; the text is rebuilt only when
        // the whole metre changes.
        if (d == _oldDistance)
            return;
        if (TxtDistance is not null)
            TxtDistance.Content = string.Format(CultureInfo.InvariantCulture, "{0}m", d);
        _oldDistance = d;
        if (GrpTransparency is not null)
            GrpTransparency.Alpha = AlphaFor(d);
    }

    public void SetRole(Role role)
    {
        // The first role given stays for the marker's life; later calls do nothing.
        if (_roleSet)
            return;
        _roleSet = true;
        foreach (Image? image in new[] { ImgRezava, ImgRifle, ImgScout })
            image?.SceneObject.SetActive(false);
        (role switch { Role.Rezava => ImgRezava, Role.Scout => ImgScout, _ => ImgRifle })?.SceneObject.SetActive(true);
    }

    public override void UpdateStandard()
    {
        // The position is the one last set by the owner, so the arrow and label follow the marker
        // when it moves to another edge.
        Vector2 p = RectTransform.Of(SceneObject).Position;
        Side = MarkerSide.Of(p.X, p.Y, Screen.Width, Screen.Height, _halfWidth, _halfHeight);
        var (arrow, label, alignment) = MarkerSide.Layout(Side, _size);
        if (Arrow is not null)
            Arrow.LocalEulerAngles = new Vector3(0f, 0f, arrow);
        if (TxtDistance is not null)
        {
            RectTransform.Of(TxtDistance.SceneObject).AnchoredPosition = label;
            TxtDistance.Alignment = alignment;
        }
    }
}
