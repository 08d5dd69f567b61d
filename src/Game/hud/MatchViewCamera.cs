using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Places the camera it sits on behind and above the local player's soldier, looking the way the soldier faces,
/// so the player sees its soldier in the map. Until the soldier's own first-person camera exists it is the
/// match's view; before the soldier is ready it looks over the map from <see cref="Overview"/>.
/// </summary>
public sealed class MatchViewCamera : LateBehaviour
{
    public Vector3 Offset = new(0.9f, 2.8f, -4.5f);

    public float LookAhead = 12f;

    /// <summary>Where the camera waits before the soldier is ready, looking at the map's middle.</summary>
    public Vector3 Overview = new(-40f, 45f, -120f);

    public PlayerBehaviour? Target { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerBehaviour.OnCreateLocalPlayer += Follow;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerBehaviour.OnCreateLocalPlayer -= Follow;
    }

    private void Follow(PlayerBehaviour player) => Target = player;

    public override void UpdateLate()
    {
        if (Target is null || !Target)
        {
            Target = null;
            Transform.Position = Overview;
            Transform.LookAt(Vector3.Zero);
            return;
        }
        Transform soldier = Target.Transform;
        Vector3 flat = soldier.Forward with { Y = 0f };
        Vector3 forward = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Transform.Position = soldier.Position + right * Offset.X + Vector3.UnitY * Offset.Y + forward * Offset.Z;
        Transform.LookAt(soldier.Position + forward * LookAhead + Vector3.UnitY * 1.2f);
    }
}
