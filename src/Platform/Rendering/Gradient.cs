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
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colors;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, span > 0f ? (t - keys[i - 1].Time) / span : 1f);
            }
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphas;
        if (t <= keys[0].Time)
            return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                float f = span > 0f ? (t - keys[i - 1].Time) / span : 1f;
                return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
            }
        }

        return keys[^1].Alpha;
    }
}
