/*
 * Turns SQL text and a list of values into SQLite commands for the stores and the schema
 * migration. Execute, Scalar and Query each build their command through Command, run it and
 * dispose it before returning. InTransaction wraps such calls, which must use the same connection
 * to belong to the transaction.
 */
using Microsoft.Data.Sqlite;

namespace Ostrelan.Services.Storage;

/// <summary>Parameterised commands in one line: values travel only as parameters "$0", "$1", ….</summary>
internal static class SqlExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params object?[] values)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // The position in values gives the parameter name, so the third value binds to $2. Null
        // becomes DBNull because the provider rejects a parameter whose value is null.
        for (int i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("$" + i, values[i] ?? DBNull.Value);
        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, params object?[] values)
    {
        using var command = connection.Command(sql, values);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(this SqliteConnection connection, string sql, params object?[] values)
    {
        using var command = connection.Command(sql, values);
        var value = command.ExecuteScalar();
        // No row and a NULL column both come back as null, so a caller cannot tell them apart.
        return value is DBNull ? null : value;
    }

    public static List<T> Query<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> read, params object?[] values)
    {
        using var command = connection.Command(sql, values);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction, taken at once so that two writers never both
    /// read and then both write; rolled back when it throws.
    /// </summary>
    public static T InTransaction<T>(this SqliteConnection connection, Func<T> work)
    {
        // BEGIN stays outside the try: if the write lock cannot be had, there is no transaction to
        // roll back.
        connection.Execute("BEGIN IMMEDIATE;");
        try
        {
            var result = work();
            connection.Execute("COMMIT;");
            return result;
        }
        catch
        {
            connection.Execute("ROLLBACK;");
            throw;
        }
    }

    public static string? TextOrNull(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
