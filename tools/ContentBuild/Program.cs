using System.Text.Json;
using Ostrelan.ContentBuild;

// Packs content/ into bundles and their bundle list.
// Options: --content DIR (default: the checkout's content/), --out DIR (default: build/content beside it),
// --commit NAME (default: the one bundle commit that content/env/*/data.json names),
// --previous NAME (a commit built before into the same output: deltas from its files are written and listed).
string? content = null, output = null, commit = null, previous = null;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--content": content = Next(); break;
        case "--out": output = Next(); break;
        case "--commit": commit = Next(); break;
        case "--previous": previous = Next(); break;
        default:
            Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: --content DIR --out DIR --commit NAME --previous NAME");
            return 2;
    }
}

content ??= FindContent();
output ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "build", "content");
try
{
    commit ??= CommitOf(content);
    var result = ContentPacker.Pack(content, output, commit, previous);
    Console.WriteLine($"packed {result.Bundles.Count} bundles for commit {commit} into {result.BundleDirectory}");
    Console.WriteLine($"bundle list: {result.BundleListPath}");
    return 0;
}
catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"content build failed: {e.Message}");
    return 1;
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(Path.Combine(candidate, "env")))
            return candidate;
    }

    return "content";
}

// The data-version files name the bundle commit of each client build; the build packs for that commit.
static string CommitOf(string content)
{
    var commits = new SortedSet<string>(StringComparer.Ordinal);
    string env = Path.Combine(content, "env");
    if (Directory.Exists(env))
    {
        foreach (var file in Directory.GetFiles(env, "data.json", SearchOption.AllDirectories))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                foreach (var row in doc.RootElement.EnumerateArray())
                {
                    if (row.TryGetProperty("bundles", out var b) && b.GetString() is { Length: > 0 } name)
                        commits.Add(name);
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                throw new ContentBuildException($"{file}: {e.Message}");
            }
        }
    }

    return commits.Count == 1
        ? commits.Min!
        : throw new ContentBuildException(commits.Count == 0
            ? "no data-version file names a bundle commit; pass --commit NAME"
            : $"the data-version files name several bundle commits ({string.Join(", ", commits)}); pass --commit NAME");
}
