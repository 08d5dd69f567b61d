namespace Ostrelan.Platform.DI;

/// <summary>One resolution: which contract is wanted, by whom, and from which container.</summary>
public sealed class InjectContext
{
    internal InjectContext(DiContainer container, Type contract, Type? requester, bool optional)
    {
        Container = container;
        Contract = contract;
        Requester = requester;
        Optional = optional;
    }

    /// <summary>The container the resolution started in (a child of the binding's container, possibly).</summary>
    public DiContainer Container { get; }

    public Type Contract { get; }

    /// <summary>The type whose member or constructor asked; null for a direct resolve.</summary>
    public Type? Requester { get; }

    public bool Optional { get; }
}
