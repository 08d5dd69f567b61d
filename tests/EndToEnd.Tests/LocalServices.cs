using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>A test's own local services: started on the outpost's content, read, and stopped with their folder.</summary>
internal static class LocalServices
{
    /// <summary>
    /// Packs the outpost's content into <paramref name="dir"/>/build and starts services on free ports keeping their
    /// data in <paramref name="dataDir"/>; returns them and the packed bundles' folder for the client.
    /// </summary>
    public static async Task<(WebApplication Services, string Bundles)> StartOutpost(string dir, string dataDir)
    {
        string build = Path.Combine(dir, "build");
        string bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        var services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0, ContentRoot = MatchContent.Outpost.Root, DataDir = dataDir, BundleRoot = build, CdnPorts = [0, 0],
        });
        await services.StartAsync();
        return (services, bundles);
    }

    /// <summary>The rows of a read-only query on the services' database.</summary>
    public static List<object[]> Rows(string database, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }

        return rows;
    }


    public static async Task StopAndDelete(WebApplication services, string dir)
    {
        await services.StopAsync();
        await services.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }
}
