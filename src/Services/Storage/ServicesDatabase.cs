using Microsoft.Data.Sqlite;

namespace Ostrelan.Services.Storage;

/// <summary>
/// The installation's one SQLite file ("services.db" in the data folder): made on first open, readable by
/// its owner only, and brought to the newest schema version by <see cref="Schema"/>. Every query is
/// parameterised; no text from outside is ever put into SQL.
/// </summary>
/// <remarks>Thread-safe: each operation opens its own (pooled) connection.</remarks>
public sealed class ServicesDatabase
{
    public const string FileName = "services.db";

    private readonly string _connectionString;

    private ServicesDatabase(string path)
    {
        FilePath = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Another process (the local-match command) may hold the write lock for a moment.
            DefaultTimeout = 10,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>Opens the installation's database, making it and its schema as needed.</summary>
    /// <exception cref="InvalidDataException">The file belongs to a newer version of the services, or is no database.</exception>
    public static ServicesDatabase Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        CreateOwnerOnly(path);
        var database = new ServicesDatabase(path);
        try
        {
            Schema.Migrate(database);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"The services' database {path} cannot be used: {e.Message}", e);
        }

        return database;
    }

    /// <summary>An open connection; the caller disposes it.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    // SQLite gives its journal files the database file's mode, so owner-only here covers them too.
    private static void CreateOwnerOnly(string path)
    {
        if (File.Exists(path))
            return;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first.
        }
    }
}
