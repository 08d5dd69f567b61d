/// <summary>
/// The heart's beat: a triangle wave of its scale between 1 and a top that both rise with stress, sloped at a speed
/// in scale units a second. A frame moves it one step; the turn comes on the frame after it passes a bound, so it
/// overshoots by at most one step.
/// </summary>
public sealed class HeartPulse
{
    public float Scale { get; set; } = 1f;

    /// <summary>+1 while growing, −1 while shrinking.</summary>
    public float Direction { get; private set; } = 1f;

    public float Step(float deltaTime, float speed, float minScale, float maxScale)
    {
        float step = Math.Clamp(deltaTime * speed, 0f, MathF.Max(0f, maxScale - minScale));
        float n = Scale + step * Direction;
        if ((MathF.Abs(n) > maxScale && Direction > 0f) || (MathF.Abs(n) < minScale && Direction < 0f))
            Direction = -Direction;
        Scale = n;
        return n;
    }

    /// <summary>The floating bar's heart: 4 s a beat without stress, about 0.8 s at full stress.</summary>
    public float StepFloating(float deltaTime, float normalizedStress)
    {
        float s = Math.Clamp(normalizedStress, 0f, 1f);
        return Step(deltaTime, Lerp(0.05f, 3f, s), 1f, Lerp(1.1f, 2.2f, s));
    }

    /// <summary>The HUD's heart: 10 s a beat without stress, 0.3 s at full stress.</summary>
    public float StepHud(float deltaTime, float normalizedStress)
    {
        float s = Math.Clamp(normalizedStress, 0f, 1f);
        return Step(deltaTime, Lerp(0.1f, 10f, s), 1f, Lerp(1.5f, 2.5f, s));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
