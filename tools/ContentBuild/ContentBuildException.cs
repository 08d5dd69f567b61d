namespace Ostrelan.ContentBuild;

/// <summary>Content that cannot be packed; the message names the file and what is wrong.</summary>
public sealed class ContentBuildException(string message) : Exception(message);
