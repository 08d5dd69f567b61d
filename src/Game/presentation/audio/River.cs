using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

/// <summary>
/// A river's water loop, louder as the listener nears the line drawn along its bank and off beyond
/// <see cref="Radius"/>. Plays through the sound gate, so the "Sound" setting silences it like every effect.
/// </summary>
public sealed class River : Behaviour
{
    public const float epsilon = 1e-6f;

    private AudioSource? _source;
    private Transform? _listener;

    public float Radius { get; set; } = 20f;

    public float Volume { get; set; } = 1f;

    public Vector3[] globalPointPositions { get; private set; } = [];

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source is not null)
            _source.Volume = 0f;
        var points = GetComponent<Lines>()?.points ?? [];
        var toWorld = Transform.LocalToWorldMatrix;
        globalPointPositions = points.Select(p => Vector3.Transform(p, toWorld)).ToArray();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return AmbienceListener.WaitFor(found => _listener = found);
        // Through the gate: "Sound" off keeps the river silent as well.
        if (_source is not null)
            SoundManager.Play(_source);
        while (Enabled && _listener is { IsDestroyed: false } listener)
        {
            float d = DistanceToClosestLine(listener.Position);
            if (_source is not null)
                _source.Volume = Volume * Math.Clamp(1f - d / Radius, 0f, 1f);
            EnableAudioSource(d < Radius);
            yield return null;
        }
    }

    public void EnableAudioSource(bool enabled)
    {
        if (_source is null || _source.Enabled == enabled)
            return;
        _source.Enabled = enabled;
        if (enabled)
            SoundManager.Play(_source);
        else
            _source.Stop();
    }

    public float DistanceToClosestLine(Vector3 point)
    {
        var points = globalPointPositions;
        if (points.Length == 0)
            return float.PositiveInfinity;
        if (points.Length == 1)
            return Vector3.Distance(point, points[0]);
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < points.Length; i++)
            best = Math.Min(best, DistanceFromPointToLine(point, points[i], points[i + 1]));
        return best;
    }

    public static float DistanceFromPointToLine(Vector3 point, Vector3 start, Vector3 end) => (ProjectPointOntoLine(point, start, end) - point).Length();

    public static Vector3 ProjectPointOntoLine(Vector3 point, Vector3 start, Vector3 end)
    {
        Vector3 v = end - start;
        float length = v.Length();
        Vector3 direction = length > epsilon ? v / length : v;
        float t = Math.Clamp(Vector3.Dot(direction, point - start), 0f, length);
        return start + direction * t;
    }

    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>Sets the points directly (tests, scenes built in code), in world space.</summary>
    public void SetWorldPoints(Vector3[] points) => globalPointPositions = points;
}
