using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>The end of a test's own local services: stopped, their database files let go, their folder removed.</summary>
internal static class LocalServices
{
    public static async Task StopAndDelete(WebApplication services, string dir)
    {
        await services.StopAsync();
        await services.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }
}
