/// <summary>A span of seconds to draw waits from.</summary>
public sealed record TimeRange
{
    public float Min { get; init; }

    public float Max { get; init; }
}
