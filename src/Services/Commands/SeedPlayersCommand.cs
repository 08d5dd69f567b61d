using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Commands;

/// <summary>
/// "seed-players [--Count=60]" adds made-up players with scores and match statistics, so that every board
/// is full around a new player. Running it again adds no one; it only gives the seeded players their scores
/// of the current day, week, month and 90 days, so the boards stay full on later days too.
/// </summary>
public static class SeedPlayersCommand
{
    public const int DefaultCount = 60;
    public const int MaxCount = 500;
    public const string NamePrefix = "RECRUIT";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var options = CommandOptions.Parse(args, ["Count"], out var error);
        if (options is null)
        {
            errors.WriteLine(error);
            return 2;
        }

        int count = DefaultCount;
        if (options.One("Count") is { } text && !(int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) && count is > 0 and <= MaxCount))
        {
            errors.WriteLine($"Count \"{text}\" is not a number from 1 to {MaxCount}.");
            return 2;
        }

        var installation = Installation.Open(options.Settings, TimeProvider.System);
        output.WriteLine($"Seeded {Seed(installation.Database, installation.Accounts, installation.PlayerData, count)} players ({count} wanted).");
        return 0;
    }

    /// <summary>Adds the players of numbers 1 to <paramref name="count"/> that are missing; the number added.</summary>
    public static int Seed(ServicesDatabase database, AccountStore accounts, PlayerDataStore playerData, int count)
    {
        int added = 0;
        for (int i = 1; i <= count; i++)
        {
            string name = NamePrefix + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            string? id;
            using (var connection = database.Connect())
                id = connection.Scalar("SELECT id FROM accounts WHERE display_name = $0 COLLATE NOCASE;", name) as string;
            if (id is null)
            {
                id = accounts.Create(name);
                playerData.UpdateStatistics(id, Statistics(i));
                added++;
            }

            playerData.UpdateStatistics(id, PeriodScores(i));
        }

        return added;
    }

    // Set, not added: a second run on the same day leaves the boards as they are.
    private static List<(string Name, long? Value, long? Delta)> PeriodScores(int number) =>
        [.. PeriodStatistics.Names.Select((name, k) => (name, (long?)Math.Max(10, (5000 - number * 60) * (k + 1) / 2), (long?)null))];

    // The same figures for the same number on every machine: a board a test can expect.
    private static List<(string Name, long? Value, long? Delta)> Statistics(int number)
    {
        var random = new Random(number);
        int played = random.Next(5, 200);
        int won = random.Next(0, played + 1);
        int shots = random.Next(played * 40, played * 120);
        int head = random.Next(0, shots / 10);
        int body = random.Next(0, shots / 3);
        return
        [
            ("Score", null, 5000 - number * 60 + random.Next(0, 50)),
            ("GamesPlayed", played, null),
            ("GamesWon", won, null),
            ("GamesLost", played - won, null),
            ("Kills", random.Next(played, played * 15), null),
            ("Deaths", random.Next(played, played * 12), null),
            ("Assists", random.Next(0, played * 5), null),
            ("ShotsFired", shots, null),
            ("HeadShots", head, null),
            ("BodyShots", body, null),
            ("Rank", 1 + random.Next(0, 29), null),
        ];
    }
}
