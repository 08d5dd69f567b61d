namespace Ostrelan.Platform.Bundles;

/// <summary>A bundle archive or manifest that breaks the format; the message says what and where.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
