/*
 * Finds the content path once, at type initialisation, by walking up from the test binaries to the
 * first directory holding Ostrelan.slnx, and throws when no ancestor has it.
 */
namespace Ostrelan.Game.Tests;

/// <summary>The repository's content/ folder, found above the test binaries.</summary>
public static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }
}
