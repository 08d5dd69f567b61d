namespace VeskCo.Osk.Loading;

/// <summary>A bundle list that cannot be used; the message names what is wrong.</summary>
public sealed class BundleListException(string message) : Exception(message);
