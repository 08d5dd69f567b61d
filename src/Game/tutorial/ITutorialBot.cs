using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>One scripted enemy of the training, as its script drives it.</summary>
public interface ITutorialBot
{
    SceneObject SceneObject { get; }

    bool IsDead { get; }

    bool IsReady { get; }

    bool IsProne { get; }

    Vector3 HeadPosition { get; }

    /// <summary>A hit struck it (after the damage is taken); <see cref="Killed"/> when the hit killed it.</summary>
    event Action? Hit;

    event Action? Killed;

    void MoveTo(Vector3 position);

    void AimTo(Vector3 position);

    void Fire();

    void SetScoped(bool scoped);

    void SetProne(bool prone);

    /// <summary>Back to full life (the script keeps it alive until its stage).</summary>
    void RestoreLife();

    void Destroy();
}

/// <summary>Creates the training's bots in the match: on the team facing the player, as the given soldier role.</summary>
public interface ITutorialBotFactory
{
    /// <param name="rifle">A rifleman ("Foxy") when true, a sniper ("Agent") otherwise.</param>
    ITutorialBot? Create(Vector3 position, Vector3 lookAt, bool rifle);
}
