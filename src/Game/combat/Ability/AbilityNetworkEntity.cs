using Ostrelan.Platform;
using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The networked carrier of one player's ability, in the least form the lobby needs: it reads its spawn
/// token (the player id, the ability id and the first state). The ability itself, its calls and its
/// registry come with the abilities' own work.
/// </summary>
public sealed class AbilityNetworkEntity : NetworkEntity
{
    public const int AbilityIdMax = 15;
    public const int StateMax = 10;

    public string PlayerId { get; private set; } = string.Empty;

    public int AbilityId { get; private set; }

    public AbilityState InitialState { get; private set; }

    /// <summary>The ability token the lobby writes for a player whose unit has an ability.</summary>
    public static void WriteToken(NetworkData token, string playerId, int abilityId, AbilityState state)
    {
        token.Write(playerId);
        token.Write(Math.Clamp(abilityId, 0, AbilityIdMax), 0, AbilityIdMax);
        token.Write((int)state, 0, StateMax);
    }

    protected override void Setup()
    {
        if (EntityToken is not { } token)
            return;
        try
        {
            token.ReadPointer = 0;
            PlayerId = token.ReadString();
            AbilityId = token.ReadInt(0, AbilityIdMax);
            int state = token.ReadInt(0, StateMax);
            InitialState = state is >= 0 and <= (int)AbilityState.Postactivation ? (AbilityState)state : AbilityState.Idle;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
        {
            PlatformLog.LogError($"{this}: malformed spawn token: {e.Message}");
        }
    }
}
