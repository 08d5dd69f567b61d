namespace Ostrelan.Platform;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour along 0..1 from colour keys and alpha keys, blended linearly between keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphas = [new(1f, 0f), new(1f, 1f)];

    public GradientColorKey[] ColorKeys => _colors;

    public GradientAlphaKey[] AlphaKeys => _alphas;

    /// <summary>Sets both key lists (each sorted by time; an empty list means white or opaque).</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        _colors = colors is { Length: > 0 } ? colors.OrderBy(k => k.Time).ToArray() : [new(Color.White, 0f)];
        _alphas = alphas is { Length: > 0 } ? alphas.OrderBy(k => k.Time).ToArray() : [new(1f, 0f)];
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);
        return g;
    }

    public Color Evaluate(float time)
    {
        var (c0, c1, cf) = Segment(_colors, time, static k => k.Time);
        var (a0, a1, af) = Segment(_alphas, time, static k => k.Time);
        var color = Color.Lerp(_colors[c0].Color, _colors[c1].Color, cf);
        return color with { A = _alphas[a0].Alpha + (_alphas[a1].Alpha - _alphas[a0].Alpha) * af };
    }

    /// <summary>The keys on either side of <paramref name="t"/> and how far it lies from the first to the second.</summary>
    private static (int From, int To, float Fraction) Segment<T>(T[] keys, float t, Func<T, float> timeOf)
    {
        if (t <= timeOf(keys[0]))
            return (0, 0, 0f);
        for (int i = 1; i < keys.Length; i++)
        {
            float end = timeOf(keys[i]);
            if (t <= end)
            {
                float start = timeOf(keys[i - 1]);
                float span = end - start;
                return (i - 1, i, span > 0f ? (t - start) / span : 1f);
            }
        }

        return (keys.Length - 1, keys.Length - 1, 0f);
    }
}
