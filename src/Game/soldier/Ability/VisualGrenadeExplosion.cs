/*
 * Plays one blast as a single tween sequence on the object's own transform and material. Each call
 * to Explode resets position, scale and colour, then replaces the stored sequence, so one object
 * can be reused for blast after blast. The caller's completion runs as the last step.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using VeskCo.Osk.Ability;

/// <summary>The blast a client sees: a translucent sphere that grows to the blast's size, holds, and fades.</summary>
public sealed class VisualGrenadeExplosion : Behaviour, IExplosionEffect
{
    /// <summary>
    /// Turns a radius into a diameter: a blast of radius 3 grows to scale 6.
    /// </summary>
    public const float RadiusToScale = 2f;
    public const float TimeToExpand = 0.1f;
    public const float TimeBeforeFading = 0.55f;
    public const float TimeToFadeColors = 0.2f;

    public static readonly Color InitialColor = new(1f, 1f, 1f, 95f / 255f);
    public static readonly Color FinalColor = new(1f, 1f, 1f, 0f);

    private Material? _explosionMaterial;
    private Sequence? _sequence;

    public Material? ExplosionMaterial => _explosionMaterial;

    protected override void Awake() => _explosionMaterial = GetComponent<MeshRenderer>()?.Material;

    protected override void OnDestroy() => _sequence?.Kill();

    public void Explode(Vector3 origin, float radius, Action completion)
    {
        Transform.Position = origin;
        Transform.LocalScale = Vector3.Zero;
        if (_explosionMaterial is { } material)
            material.Color = InitialColor;
        SceneObject.SetActive(true);
        // A blast still playing must stop here, or two sequences would drive the same scale and
        // colour.
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        sequence.Append(Transform.TweenScale(radius * RadiusToScale, TimeToExpand));
        sequence.AppendInterval(TimeBeforeFading);
        if (_explosionMaterial is { } fading)
            sequence.Append(fading.TweenColor(FinalColor, TimeToFadeColors));
        else
            sequence.AppendInterval(TimeToFadeColors);
        sequence.AppendCallback(completion);
        _sequence = sequence;
    }
}
