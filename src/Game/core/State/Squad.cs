/// <summary>The client's record of a player team: its id, its leader and its members.</summary>
public sealed class Squad
{
    public string ID { get; set; } = string.Empty;

    public Player Leader { get; set; }

    public SquadMember[] Members { get; set; } = [];

    public readonly record struct Player(string ID, string Username);

    public readonly record struct SquadMember(Player Player, int Trophies);
}
