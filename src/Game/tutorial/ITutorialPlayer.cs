using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>The local player's soldier as the training drives it: its aim, its scope and its automatic fire.</summary>
public interface ITutorialPlayer : IAimRig
{
    SceneObject SceneObject { get; }

    Vector3 Position { get; }

    /// <summary>The head bone's position (the bots aim above it).</summary>
    Vector3 HeadPosition { get; }

    bool AutoShootOn { get; set; }

    void SetScoped(bool scoped);
}
