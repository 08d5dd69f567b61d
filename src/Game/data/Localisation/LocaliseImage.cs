using Ostrelan.Platform;

/// <summary>Carries the text key of an image that differs by language.</summary>
public sealed class LocaliseImage : Behaviour
{
    /// <summary>The key; set when the scene is built.</summary>
    public string key = string.Empty;
}
