namespace Ostrelan.Platform.Scenes;

/// <summary>Lets scene files set a non-public field of a component; public fields and settable properties need no mark.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
