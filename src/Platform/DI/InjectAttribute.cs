namespace Ostrelan.Platform.DI;

/// <summary>
/// Marks what the container fills: a constructor to use, fields and properties to set, and
/// methods (such as <c>Init</c>) to call with resolved arguments after the fields are set.
/// </summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public class InjectAttribute : Attribute
{
    /// <summary>A missing binding leaves the member at its default instead of failing.</summary>
    public bool Optional { get; set; }
}

/// <summary>Shorthand for <c>[Inject(Optional = true)]</c>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class InjectOptionalAttribute : InjectAttribute
{
    public InjectOptionalAttribute() => Optional = true;
}
