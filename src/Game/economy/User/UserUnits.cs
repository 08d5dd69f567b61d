using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Models;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player's owned units, read from the data folder's "user_units" and indexed as soldier records by their
/// own id and by their unit type. A file written for another account is deleted on load. One for the run (the
/// container binds it). Main thread.
/// </summary>
public sealed class UserUnits
{
    public const string LoadedLog = "Loaded {0} user units.";

    private readonly Dictionary<string, PlayerCharacterData> _allUserUnits = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _allUnitIds = new();
    private readonly List<PlayerCharacterData> _allUserUnitsList = new();

    public IReadOnlyList<PlayerCharacterData> All => _allUserUnitsList;

    /// <summary>Reads "user_units"; a missing file changes nothing, a failing one is logged and leaves no units.</summary>
    public void Load()
    {
        if (!UserFiles.Exists(UserFiles.UnitsFile))
            return;
        try
        {
            if (UserFiles.Read(UserFiles.UnitsFile) is not List<object?> records)
                throw new FormatException($"\"{UserFiles.UnitsFile}\" is not a JSON array");
            InitializeData(records);
            string user = AccountPlayerPrefs.PlayerPrefsId;
            if (_allUserUnitsList.Any(u => !string.Equals(u.PlayerId, user, StringComparison.Ordinal)))
            {
                // The cache belonged to another account.
                ClearAllData();
                File.Delete(UserFiles.PathOf(UserFiles.UnitsFile));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or InvalidCastException)
        {
            PlatformLog.LogException(e);
            ClearAllData();
        }
    }

    /// <summary>
    /// Replaces the units with the records, skipping those whose unit type the table lacks. Two records of one
    /// unit type or one id throw <see cref="ArgumentException"/>.
    /// </summary>
    public void InitializeData(List<object?> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        ClearAllData();
        foreach (object? element in records)
        {
            if (element is not Dictionary<string, object?> record)
                throw new FormatException($"a record of \"{UserFiles.UnitsFile}\" is not a JSON object");
            var unit = new UserUnit(record);
            if (unit.Unit is null)
                continue;
            var data = new PlayerCharacterData(unit.UnitID, unit.UserID, unit.ID, string.Empty, string.Empty);
            _allUserUnits.Add(data.CharacterId, data);
            _allUnitIds.Add(unit.Unit.ID, data.CharacterId);
            _allUserUnitsList.Add(data);
        }

        PlatformLog.Log(string.Format(CultureInfo.InvariantCulture, LoadedLog, _allUserUnitsList.Count));
    }

    public void ClearAllData()
    {
        _allUserUnits.Clear();
        _allUnitIds.Clear();
        _allUserUnitsList.Clear();
    }

    public PlayerCharacterData? GetPlayerCharacter(int unitTypeId) =>
        _allUnitIds.TryGetValue(unitTypeId, out string? id) ? GetPlayerCharacter(id) : null;

    public PlayerCharacterData? GetPlayerCharacter(string characterId) =>
        _allUserUnits.GetValueOrDefault(characterId ?? string.Empty);
}
