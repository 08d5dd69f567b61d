namespace Ostrelan.Platform.Animation;

/// <summary>
/// A call a clip makes at a time: the animator calls the method named <see cref="FunctionName"/> on the components
/// of its object, each time its playback crosses <see cref="Time"/>. The same object is handed to every call, with
/// <see cref="Clip"/> naming the clip that raised it; handlers must not keep it.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName ?? string.Empty;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; init; } = string.Empty;

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    /// <summary>The clip that raised the event; set when the event is added to a clip.</summary>
    public AnimationClip Clip { get; internal set; } = null!;

    /// <summary>The weight the clip had in its layer when it raised the event.</summary>
    public float ClipWeight { get; internal set; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}
