/// <summary>
/// The match's soldiers by their soldier types, for code that knows soldiers: the match itself holds them
/// through its own contracts.
/// </summary>
public static class MatchSoldiers
{
    extension(LobbyPlayer lobbyPlayer)
    {
        /// <summary>The player's soldier, set by the server when it creates it and by the soldier when it starts.</summary>
        public PlayerBehaviour? PlayerBehaviour
        {
            get => lobbyPlayer.Soldier as PlayerBehaviour;
            set => lobbyPlayer.Soldier = value;
        }
    }

    extension(NpcManager bots)
    {
        /// <summary>The bots created, in creation order.</summary>
        public IReadOnlyList<NPCBehaviour> Npcs => bots.Bots.OfType<NPCBehaviour>().ToList();
    }
}
