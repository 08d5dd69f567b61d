using System.Numerics;
using VeskCo.Osk.Ability;

/// <summary>
/// One enemy's mark on the minimap: shown, upright and still, where the enemy stood when a friendly spy plane
/// revealed him, with a radar ping that grows and fades over its first second.
/// </summary>
public sealed class SpyplaneEnemyMark(IAbilityOwner soldier)
{
    public const float PingSeconds = 1f;
    public const float PingEndScale = 1.2f;
    public const int FramesAfterDeath = 10;

    public IAbilityOwner Soldier { get; } = soldier;

    /// <summary>Where the enemy stood when revealed.</summary>
    public Vector3 Position { get; internal set; }

    public bool MarkerVisible { get; internal set; }

    public bool PingVisible { get; internal set; }

    /// <summary>Game time the running reveal began.</summary>
    public float ShownAt { get; internal set; }

    public float Duration { get; internal set; }

    /// <summary>Dead and gone for good: never shown again.</summary>
    public bool StopUpdating { get; internal set; }

    internal bool DeathSeen { get; set; }

    internal int FramesSinceDeath { get; set; }

    /// <summary>The ping's alpha, 1 falling to 0 over its second (in-quart).</summary>
    public float PingAlpha(float now)
    {
        float t = Math.Clamp((now - ShownAt) / PingSeconds, 0f, 1f);
        return 1f - t * t * t * t;
    }

    /// <summary>The ping's scale, 0 growing to 1.2 over its second.</summary>
    public float PingScale(float now) => PingEndScale * Math.Clamp((now - ShownAt) / PingSeconds, 0f, 1f);
}
