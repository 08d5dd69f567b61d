using System.Collections;
using Enums;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Osk;

/// <summary>
/// The three soldier roles (key "roles"). The content ships with the program: a download writes the
/// built-in rows into the cache, and the ordinary load reads them back from there.
/// </summary>
public sealed class Roles : VorlaData
{
    public const string DataKey = "roles";

    /// <summary>The cache stamp of the built-in rows; a load reads the cache whatever its stamp.</summary>
    public const string BuiltInVersion = "fake";

    private Dictionary<Role, RoleData> _roles = new();

    public static Roles Instance => GameSession.Of<Roles>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<Role, RoleData> AllRoles => _roles;

    /// <summary>The built-in rows, in their order.</summary>
    public static IReadOnlyList<RoleData> BuiltIn { get; } =
    [
        new(Role.Rifle, "Rifleman", "Rapid suppression.\nEffective mid range. Quicker."),
        new(Role.Rezava, "Rezava", "Long range accuracy and\neffectiveness. Single fire."),
        new(Role.Scout, "Scout", "Excellent recon.\nFast runner. Close range."),
    ];

    public RoleData? GetRole(Role role)
    {
        if (_roles.TryGetValue(role, out var data))
            return data;
        Log.Error($"Could not find role {role}.");
        return null;
    }

    /// <summary>Writes the built-in rows into the cache; makes no request and leaves <see cref="VorlaData.Status"/> alone.</summary>
    public override IEnumerator Download(string key)
    {
        var rows = BuiltIn.Select(r => (object?)new Dictionary<string, object?>
        {
            ["role"] = (int)r.Role,
            ["name"] = r.Name,
            ["description"] = r.Description,
        }).ToList();
        try
        {
            VersionedData.Save(key, PlainJson.Encode(rows), BuiltInVersion);
            HadError = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // The load reads the cache, so a table that was not stored has not arrived.
            Log.Error($"Could not store `{key}`: {e.Message}");
            HadError = true;
            Error = e.Message;
        }

        IsDone = true;
        yield return null;
    }

    /// <summary>Replaces the table with the document's rows once all have loaded; a second row of one role fails the load.</summary>
    public override void Load(object data)
    {
        if (data is not List<object?>)
        {
            Log.Error("Attempt to load Roles for data that are not an ArrayList.");
            _roles = new Dictionary<Role, RoleData>();
            return;
        }

        var roles = new Dictionary<Role, RoleData>();
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var role = RoleData.FromRow(row);
            if (!roles.TryAdd(role.Role, role))
                throw DataRows.Duplicate(Key, index, $"role {role.Role}");
        }

        _roles = roles;
    }
}
