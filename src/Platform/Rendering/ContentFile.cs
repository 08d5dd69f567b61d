namespace Ostrelan.Platform;

internal static class ContentFile
{
    /// <summary>The file's bytes, or null with a logged error naming the <paramref name="kind"/> of content.</summary>
    public static byte[]? ReadAll(string path, string kind)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.LogError($"Could not read the {kind} '{path}': {e.Message}");
            return null;
        }
    }
}
