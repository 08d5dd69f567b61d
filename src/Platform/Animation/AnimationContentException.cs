namespace Ostrelan.Platform.Animation;

/// <summary>Broken animation content: a controller or clip that cannot be used; the message names the file and the entry.</summary>
public sealed class AnimationContentException : Exception
{
    public AnimationContentException(string file, string entry, string problem, Exception? inner = null)
        : base($"{file}: {(entry.Length > 0 ? entry + ": " : string.Empty)}{problem}", inner)
    {
        File = file;
        Entry = entry;
    }

    public string File { get; }

    /// <summary>Where in the file, for example "layers[1] 'Reload' > states[0] 'Reload'".</summary>
    public string Entry { get; }
}
