using System.Collections;
using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// One pop-up target of the firing range: swings up from lying flat when raised, down when its bullseye is hit,
/// and is free again once it lies flat and inactive. Each swing takes 0.3 s at any frame rate.
/// </summary>
public sealed class TutorialTarget : Behaviour
{
    /// <summary>Seconds for one swing up or down.</summary>
    public const float SPEED = 0.3f;

    public static readonly Quaternion lowered = Rotations.Euler(-90f, 180f, 0f);

    public static readonly Quaternion raised = Rotations.Euler(0f, 180f, 0f);

    private Coroutine? _swing;

    /// <summary>True from a hit until the target has swung down.</summary>
    public bool targetHit { get; private set; }

    /// <summary>The bullseye: the first sphere collider on the target or its children.</summary>
    public SphereCollider? HitCollider { get; private set; }

    public SceneObject? MarkerArrow { get; private set; }

    /// <summary>Standing, or on its way up: not yet hit.</summary>
    public bool IsStanding => SceneObject.ActiveSelf && !targetHit;

    public void Initialize(SceneObject? arrow)
    {
        HitCollider = SceneObject.GetComponentInChildren<SphereCollider>(includeInactive: true);
        MarkerArrow = arrow;
        MarkerArrow?.SetActive(false);
    }

    public void SetAndRaise(Vector3 position)
    {
        targetHit = false;
        StopSwing();
        MarkerArrow?.SetActive(false);
        Transform.SetPositionAndRotation(position, lowered);
        SceneObject.SetActive(true);
        _swing = StartCoroutine(Swing(lowered, raised, () => MarkerArrow?.SetActive(true)));
    }

    public void OnHit()
    {
        if (targetHit)
            return;
        targetHit = true;
        MarkerArrow?.SetActive(false);
        StopSwing();
        SceneObject.SetActive(true);
        Transform.Rotation = raised;
        _swing = StartCoroutine(Swing(raised, lowered, () =>
        {
            SceneObject.SetActive(false);
            targetHit = false;
        }));
    }

    public void SetBullseyeRadius(float radius)
    {
        if (HitCollider is not null)
            HitCollider.Radius = radius;
    }

    private IEnumerator Swing(Quaternion from, Quaternion to, Action done)
    {
        float t = 0f;
        while (t < 1f)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(from, to, t));
            yield return null;
            t += Time.DeltaTime / SPEED;
        }

        Transform.Rotation = to;
        _swing = null;
        done();
    }

    private void StopSwing()
    {
        if (_swing is not null)
            StopCoroutine(_swing);
        _swing = null;
    }
}
