using System.Text.Json;

namespace Ostrelan.Services.Mail;

/// <summary>One mail the services sent.</summary>
public sealed record OutboxMail(string To, string Subject, string Body, DateTimeOffset Sent);

/// <summary>
/// Where the services' mails go on one machine: a folder ("outbox" in the data folder) with one JSON file
/// per mail, readable by its owner only, in the order sent. A real installation puts a mail relay here;
/// tests and operators read the folder.
/// </summary>
/// <remarks>Thread-safe: each mail is written to a file of its own, made whole before it gets its name.</remarks>
public sealed class MailOutbox
{
    public const string FolderName = "outbox";

    private readonly TimeProvider _clock;
    private long _sequence;

    public MailOutbox(string dataDir, TimeProvider clock)
    {
        Folder = Path.Combine(dataDir, FolderName);
        _clock = clock;
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public void Send(string to, string subject, string body)
    {
        var now = _clock.GetUtcNow();
        var name = $"{now.ToUnixTimeMilliseconds():D15}-{Interlocked.Increment(ref _sequence):D6}-{Guid.NewGuid():N}.json";
        var temporary = Path.Combine(Folder, name + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, new OutboxMail(to, subject, body, now));
        File.Move(temporary, Path.Combine(Folder, name));
    }

    /// <summary>The mails sent so far, oldest first.</summary>
    public IReadOnlyList<OutboxMail> Read() => Read(Folder);

    public static IReadOnlyList<OutboxMail> Read(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)
                .Select(path => JsonSerializer.Deserialize<OutboxMail>(File.ReadAllText(path))!).ToList()
            : [];
}
