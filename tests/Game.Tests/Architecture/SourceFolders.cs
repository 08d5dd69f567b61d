using System.Text.RegularExpressions;

namespace Ostrelan.Game.Tests.Architecture;

/// <summary>
/// The subsystem folder (the first folder under src/Game) of each top-level type of the game's sources,
/// by full name, read from the declarations in the files.
/// </summary>
internal static partial class SourceFolders
{
    public static Dictionary<string, string> Read(string gameDir)
    {
        var folders = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(gameDir, file).Split(Path.DirectorySeparatorChar);
            if (relative.Length < 2 || relative[0] is "bin" or "obj")
                continue;
            string folder = relative[0];
            string text = File.ReadAllText(file);
            var ns = Namespace().Match(text);
            string prefix = ns.Success ? ns.Groups[1].Value + "." : "";
            foreach (System.Text.RegularExpressions.Match m in Declaration().Matches(text))
            {
                string generics = m.Groups["generics"].Value;
                string name = prefix + m.Groups["name"].Value +
                              (generics.Length > 0 ? "`" + (generics.Count(c => c == ',') + 1) : "");
                if (folders.TryGetValue(name, out var other) && other != folder)
                    throw new InvalidDataException($"{name} is declared in both {other} and {folder}");
                folders[name] = folder;
            }
        }

        return folders;
    }

    /// <summary>The game's sources: src/Game of the checkout the tests were built from.</summary>
    public static string GameDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "src", "Game");
        }

        throw new DirectoryNotFoundException("src/Game not found above the test binaries");
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // Top-level declarations start at the line's start (file-scoped namespaces), after any attributes.
    [GeneratedRegex(@"^(?:\[[^\]\r\n]*\]\s*)*(?:(?:public|internal|static|sealed|abstract|readonly|partial|ref|unsafe|new)\s+)*" +
                    @"(?:(?:record\s+(?:struct|class)|record|class|struct|interface|enum)\s+(?<name>\w+)|delegate\s+[^(\r\n]*?\s(?<name>\w+))" +
                    @"\s*(?:<(?<generics>[^>\r\n]*)>)?", RegexOptions.Multiline)]
    private static partial Regex Declaration();
}
