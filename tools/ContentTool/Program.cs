using Ostrelan.ContentTool;

// Writes the generated soldier and weapon models, weapon sounds, clips and controller into content/ (or --out DIR).
// --check compares instead of writing and fails when a committed file differs from what the tool makes now.
string? root = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--check":
            check = true;
            break;
        default:
            Console.Error.WriteLine("usage: ContentTool [--out CONTENT_DIR] [--check]");
            return 2;
    }
}

root ??= FindContent();
if (root is null)
{
    Console.Error.WriteLine("content/ not found; run from the repository or pass --out");
    return 2;
}

var files = ContentGenerator.Generate(root);
int differing = 0;
foreach (var (relative, bytes) in files)
{
    var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (same)
        continue;
    differing++;
    if (check)
    {
        Console.WriteLine($"differs: {relative}");
        continue;
    }

    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote {relative} ({bytes.Length} bytes)");
}

Console.WriteLine($"{files.Count} files, {differing} {(check ? "differ" : "written")}");
return check && differing > 0 ? 1 : 0;

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
            return Path.Combine(dir.FullName, "content");
    }

    return null;
}
