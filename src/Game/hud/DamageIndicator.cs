using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// One floating damage number: it rises from its target's head by a third of the screen's height within a second,
/// fading to transparent, and hides while its target is behind the camera. Pooled by its view.
/// </summary>
public sealed class DamageIndicator : LateBehaviour
{
    public const float MAX_TIME = 1f;

    public Color Color = new(1f, 0f, 0f, 1f);

    public float InitialOffset = 20f;

    private readonly Color _endColor = new(0f, 0f, 0f, 0f);
    private Text? _text;
    private RectTransform? _rect;
    private float _time;

    public bool Alive { get; private set; }

    public Transform? Target { get; set; }

    public int Damage { get; set; }

    public Camera? Camera { get; set; }

    /// <summary>Shown this frame: alive and in front of the camera.</summary>
    public bool Shown => _text is { Enabled: true } && Alive;

    public Text? Text => _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _rect = RectTransform.Of(SceneObject);
    }

    protected override void OnDestroy()
    {
        _text = null;
        _rect = null;
        Target = null;
        Camera = null;
    }

    public void Activate()
    {
        if (_text is not null)
        {
            _text.Content = Damage.ToString(CultureInfo.InvariantCulture);
            // Unseen until its first late update places it: a reused number must not flash where it last was.
            _text.Color = Color;
            _text.Enabled = false;
        }
        Alive = true;
        _time = 0f;
        if (!SceneObject.ActiveSelf)
            SceneObject.SetActive(true);
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!Alive)
            return;
        _time += deltaTime;
        if (_time >= MAX_TIME)
        {
            Alive = false;
            SceneObject.SetActive(false);
            return;
        }
        if (Target is not { IsDestroyed: false } target || Camera is null || _text is null)
            return;
        Vector3 p = Camera.WorldToScreenPoint(target.Position);
        // A far camera drawing into the preset's scaled texture projects into its pixels, not the screen's.
        float inverse = Camera.TargetTexture is null ? 1f : VeskCo.Osk.Setting.ScreenResolutionScaler.GetCachedInverseDeviceScaler();
        p = new Vector3(p.X * inverse, p.Y * inverse, p.Z);
        if (p.Z < 0f)
        {
            _text.Enabled = false;
            return;
        }
        _text.Enabled = true;
        var from = new Vector3(p.X, p.Y + InitialOffset, p.Z);
        var to = new Vector3(p.X, p.Y + InitialOffset + 0.3f * Screen.Height, p.Z);
        Vector3 at = Slerp(from, to, _time);
        if (_rect is not null)
            _rect.Position = new Vector2(at.X, at.Y);
        _text.Color = Color.Lerp(Color, _endColor, _time);
    }

    /// <summary>The engine's spherical interpolation of two vectors: direction by angle, length linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        Vector3 da = a / la, db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f)
            return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        float s = MathF.Sin(angle);
        Vector3 dir = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        return dir * length;
    }
}
