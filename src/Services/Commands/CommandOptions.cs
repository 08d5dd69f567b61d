/*
 * Sorts a command's arguments into its own options and the services' settings, refusing anything
 * else. Parse is the one way to get an instance: it returns null with the reason in error, so
 * callers check for null before reading Settings, One or All.
 */
namespace Ostrelan.Services.Commands;

/// <summary>
/// A command's own "--Name=value" options (a name may repeat), split from the services' settings
/// ("--DataDir=…", "--ContentRoot=…", "--Port=…"), which go on to <see cref="ServicesCommandLine"/>.
/// </summary>
public sealed class CommandOptions
{
    private readonly Dictionary<string, List<string>> _values = new(StringComparer.OrdinalIgnoreCase);

    private CommandOptions(ServicesOptions settings) => Settings = settings;

    public ServicesOptions Settings { get; }

    /// <summary>The options, or null and the reason.</summary>
    public static CommandOptions? Parse(IEnumerable<string> args, IReadOnlyCollection<string> names, out string error)
    {
        var own = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        var rest = new List<string>();
        foreach (var arg in args)
        {
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // The name lies between "--" and the first "=", so "--User=a=b" gives "User" and the
            // value "a=b". "--=x" has no name and is refused.
            var name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? arg[2..equals] : null;
            if (name is not null && names.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                if (!own.TryGetValue(name, out var list))
                    own[name] = list = [];
                list.Add(arg[(equals + 1)..]);
            }
            else if (name is "DataDir" or "ContentRoot" or "Port")
            {
                // Passed on whole for the settings parser. These names must match in case, unlike
                // the command's own.
                rest.Add(arg);
            }
            else
            {
                error = $"Unknown option \"{arg}\"; the options are {string.Join(", ", names.Select(n => "--" + n + "=…"))}, --DataDir=… and --ContentRoot=….";
                return null;
            }
        }

        var settings = ServicesCommandLine.Parse([.. rest], out error);
        if (settings is null)
            return null;
        var options = new CommandOptions(settings);
        foreach (var (name, list) in own)
            options._values[name] = list;
        return options;
    }

    /// <summary>
    /// Values in command-line order; empty when the option was not given.
    /// </summary>
    public IReadOnlyList<string> All(string name) => _values.TryGetValue(name, out var list) ? list : [];

    /// <summary>
    /// The last one wins: "--User=a --User=b" gives "b". A stored list holds at least one value, so
    /// the index is valid.
    /// </summary>
    public string? One(string name) => _values.TryGetValue(name, out var list) ? list[^1] : null;
}
