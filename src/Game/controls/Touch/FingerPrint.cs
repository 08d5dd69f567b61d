using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>An on-screen finger mark that glides to its target in <see cref="LerpTime"/> after each change.</summary>
/// <remarks>Main thread. Positions are in screen pixels; the mark's own transform is moved.</remarks>
public sealed class FingerPrint : Behaviour
{
    public Image? Print;
    public Vector2 StartPosition;
    public Vector2 TargetPosition;
    public float AbsoluteDeltaT;
    public float LerpTime = 0.05f;

    /// <summary>Places the mark at once on the normalised position and shows it.</summary>
    public void Init(Vector2 normalised)
    {
        StartPosition = TargetPosition = ToPixels(normalised);
        AbsoluteDeltaT = LerpTime;
        Move(TargetPosition);
        Show(true);
    }

    /// <summary>Glides to the normalised position from where the mark is now; the same target again changes nothing.</summary>
    public void SetPosition(Vector2 normalised)
    {
        var target = ToPixels(normalised);
        if (target == TargetPosition)
            return;
        StartPosition = CurrentPosition;
        TargetPosition = target;
        AbsoluteDeltaT = 0f;
    }

    public void Show(bool shown) => SceneObject.SetActive(shown);

    public void Hide() => Show(false);

    public Vector2 CurrentPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of the glide.</summary>
    public void Advance(float deltaTime)
    {
        AbsoluteDeltaT += deltaTime;
        float f = LerpTime > 0f ? Math.Clamp(AbsoluteDeltaT / LerpTime, 0f, 1f) : 1f;
        Move(StartPosition + (TargetPosition - StartPosition) * f);
    }

    private void Move(Vector2 pixels) => Transform.Position = new Vector3(pixels.X, pixels.Y, Transform.Position.Z);

    private static Vector2 ToPixels(Vector2 normalised) => new(normalised.X * Screen.Width, normalised.Y * Screen.Height);
}
