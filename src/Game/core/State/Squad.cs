/// <summary>
/// The client's record of a player team: its id, its leader and its members, read from the team object
/// (decoded JSON) the makers' web service sends.
/// </summary>
/// <remarks>
/// The unit table belongs to the game data, which this record cannot see: a member keeps its unit's id,
/// and the caller that reads team objects passes the table's check for known ids.
/// </remarks>
public sealed class Squad
{
    private readonly Func<int, bool>? _isKnownUnit;

    public Squad()
    {
    }

    /// <summary>Reads <paramref name="team"/>; a value of the wrong shape throws <see cref="InvalidDataException"/>.</summary>
    public Squad(object? team, Func<int, bool>? isKnownUnit = null)
    {
        _isKnownUnit = isKnownUnit;
        SetData(team);
    }

    public string ID { get; set; } = string.Empty;

    public Player Leader { get; set; }

    public SquadMember[] Members { get; set; } = [];

    /// <summary>
    /// Fills every field from <paramref name="team"/> in order (id, leader, members); a value of the wrong
    /// JSON type, a member without "trophies" or "unit", or a unit id the table lacks throws
    /// <see cref="InvalidDataException"/>, leaving the fields read before it set.
    /// </summary>
    public void SetData(object? team)
    {
        var data = team as IReadOnlyDictionary<string, object?> ?? throw new InvalidDataException("A squad must be a JSON object.");
        ID = OptionalText(data, "team") ?? string.Empty;
        Leader = PlayerOf(data, "leader");
        var entries = data.GetValueOrDefault("members") switch
        {
            null => [],
            IReadOnlyList<object?> list => list,
            _ => throw new InvalidDataException("The squad's \"members\" must be an array."),
        };
        var members = new SquadMember[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i] as IReadOnlyDictionary<string, object?> ?? throw new InvalidDataException($"Squad member {i} must be a JSON object.");
            int unit = RequiredInt(entry, "unit", i);
            if (_isKnownUnit is not null && !_isKnownUnit(unit))
                throw new InvalidDataException($"Squad member {i} has the unit {unit}, which the unit table lacks.");
            members[i] = new SquadMember(PlayerOf(entry, "player"), RequiredInt(entry, "trophies", i), unit);
        }

        Members = members;
    }

    private static Player PlayerOf(IReadOnlyDictionary<string, object?> data, string key) => data.GetValueOrDefault(key) switch
    {
        null => default,
        IReadOnlyDictionary<string, object?> player => new Player(OptionalText(player, "id") ?? string.Empty, OptionalText(player, "username") ?? string.Empty),
        _ => throw new InvalidDataException($"The squad's \"{key}\" must be an object."),
    };

    private static string? OptionalText(IReadOnlyDictionary<string, object?> data, string key) => data.GetValueOrDefault(key) switch
    {
        null => null,
        string text => text,
        _ => throw new InvalidDataException($"The squad's \"{key}\" must be a text."),
    };

    private static int RequiredInt(IReadOnlyDictionary<string, object?> data, string key, int member) => data.GetValueOrDefault(key) switch
    {
        int n => n,
        long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
        null => throw new InvalidDataException($"Squad member {member} lacks \"{key}\"."),
        _ => throw new InvalidDataException($"Squad member {member}'s \"{key}\" must be a 32-bit whole number."),
    };

    public readonly record struct Player(string ID, string Username);

    /// <summary>A member with its trophies and the id of the unit it has chosen.</summary>
    public readonly record struct SquadMember(Player Player, int Trophies, int UnitId);
}
