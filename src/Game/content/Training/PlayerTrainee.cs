using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace VeskCo.Osk.Training;

/// <summary>The local player's soldier as the basic training turns, scopes and auto-fires it.</summary>
public sealed class PlayerTrainee(PlayerBehaviour player) : ITutorialPlayer
{
    public SceneObject SceneObject => player.SceneObject;

    public Vector3 Position => player.Transform.Position;

    public Vector3 HeadPosition => player.ThrowOrigin;

    // The camera rig follows the soldier's view point at his head.
    public Vector3 ViewPoint => player.ThrowOrigin;

    public float InputYaw => player.CharacterController?.InputYaw ?? player.Transform.EulerAngles.Y;

    public void ForceSetYaw(float yaw) => player.CharacterController?.ForceSetYaw(yaw);

    public float Pitch => player.Pitch;

    public void SetPitch(float pitch) => player.SetPitch(pitch);

    public bool AutoShootOn
    {
        get => player.AutoShoot?.AutoShootOn ?? false;
        set
        {
            if (player.AutoShoot is { } auto)
                auto.AutoShootOn = value;
        }
    }

    public void SetScoped(bool scoped) => player.SetScoped(scoped);
}
