namespace Ostrelan.Platform.DI;

/// <summary>A binding is missing, ambiguous, circular or unusable. The message names the types involved.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
