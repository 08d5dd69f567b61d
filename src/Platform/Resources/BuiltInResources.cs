using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ostrelan.Platform;

/// <summary>
/// Named records built into the program: JSON files embedded in registered assemblies under the
/// logical name "{name}.json". Later registrations win, so an executable can override a library's record.
/// A record is read through its type's built JSON metadata, whose context sets the reading rules, so no
/// reflection serializer is compiled for it.
/// </summary>
public static class BuiltInResources
{
    private static readonly List<Assembly> Assemblies = new();

    public static void Register(Assembly assembly)
    {
        lock (Assemblies)
        {
            if (!Assemblies.Contains(assembly))
                Assemblies.Add(assembly);
        }
    }

    /// <summary>The record's text, or null when no registered assembly has it.</summary>
    public static string? LoadText(string name)
    {
        Assembly[] assemblies;
        lock (Assemblies)
            assemblies = Assemblies.ToArray();
        for (int i = assemblies.Length - 1; i >= 0; i--)
        {
            using var stream = assemblies[i].GetManifestResourceStream(name + ".json");
            if (stream is null)
                continue;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }

        return null;
    }

    /// <summary>The record read as <typeparamref name="T"/>, or null when missing; a malformed record throws with its name.</summary>
    public static T? Load<T>(string name, JsonTypeInfo<T> type) where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        var text = LoadText(name);
        if (text is null)
            return null;
        try
        {
            return JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Built-in record '{name}' is malformed: {e.Message}", e);
        }
    }
}
