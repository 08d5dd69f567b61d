namespace Ostrelan.Platform.DI;

/// <summary>A plain set of bindings, installed into a container by <see cref="DiContainer.Install{TInstaller}"/>.</summary>
public abstract class Installer
{
    /// <summary>The container being filled; set before <see cref="InstallBindings"/> runs.</summary>
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}

/// <summary>An installer component of a scene, run by the scene's context when the context starts.</summary>
public abstract class MonoInstaller : Behaviour
{
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}
