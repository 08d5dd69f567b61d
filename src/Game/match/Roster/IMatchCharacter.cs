using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

/// <summary>
/// A character as the match judges it: a player's soldier or a bot. The soldiers implement it; the match
/// counts teams, weighs capture zones and writes its reports through it alone. Main thread.
/// </summary>
public interface IMatchCharacter
{
    int EntityId { get; }

    /// <summary>The peer whose copy this is; peers that share one world each judge their own copies.</summary>
    NetworkManager? NetworkManager { get; }

    Transform Transform { get; }

    string Name { get; }

    Team Team { get; }

    Role Role { get; }

    bool IsNPC { get; }

    bool IsReady { get; }

    bool IsDead { get; }

    /// <summary>Current life; 100 while the character has no life yet.</summary>
    int Life { get; }

    /// <summary>Full life; 0 while the character has no life yet.</summary>
    int MaxLife { get; }

    /// <summary>The match counters; none before the character has made them.</summary>
    IPlayerStats? PlayerStats { get; }

    /// <summary>The character's unit parameter of that name, adjusted for its soldier.</summary>
    float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false);

    /// <summary>After every damage report the character takes, kills included, on every peer.</summary>
    event Action<IMatchCharacter>? Hit;
}
