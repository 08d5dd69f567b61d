using System.Globalization;
using System.Text;
using System.Text.Json;
using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>
/// The player's settings: named integers, floats and booleans kept in the stored preferences under
/// "setting:v2:{name}". Settings that are not local-only are mirrored as text records and pushed as one
/// document into the player's user data ("Settings"), so they follow the account to another device; the
/// document pulled after log-in is written back into the preferences. Main thread; one store for the whole
/// program, so the accessors are static and the mirror lives in the game session.
/// </summary>
public static partial class Settings
{
    public const string KeyPrefix = "setting:v2:";

    /// <summary>The user-data key of the pushed document.</summary>
    public const string UserDataKey = "Settings";

    public const string IntType = "int";
    public const string FloatType = "float";

    // The mirror and its change events; a restart keeps them, as it keeps the stored preferences.
    private sealed class State : VeskCo.Core.GameSession.IOutlivesRestart
    {
        // Insertion order is the mirror's order: a replaced entry keeps its place.
        public readonly List<string> MirrorOrder = new();
        public readonly Dictionary<string, Setting> Mirror = new(StringComparer.Ordinal);
        public bool IsDirty = true;
        public Action<string, bool>? OnChangeBool;
        public Action<string, float>? OnChangeFloat;
        public Action<string, int>? OnChangeInt;
    }

    private static State S => VeskCo.Core.GameSession.Of<State>();

    private static List<string> MirrorOrder => S.MirrorOrder;

    private static Dictionary<string, Setting> Mirror => S.Mirror;

    public static event Action<string, bool>? OnChangeBool
    {
        add => S.OnChangeBool += value;
        remove => S.OnChangeBool -= value;
    }

    public static event Action<string, float>? OnChangeFloat
    {
        add => S.OnChangeFloat += value;
        remove => S.OnChangeFloat -= value;
    }

    public static event Action<string, int>? OnChangeInt
    {
        add => S.OnChangeInt += value;
        remove => S.OnChangeInt -= value;
    }

    /// <summary>The mirror differs from what was last pushed; true at start, so the first push always sends.</summary>
    public static bool IsDirty
    {
        get => S.IsDirty;
        private set => S.IsDirty = value;
    }

    /// <summary>
    /// Where <see cref="Push"/> sends the document: the writer the nearest process-wide container binds.
    /// Without one, pushes wait.
    /// </summary>
    public static IUserDataWriter? UserData => Ostrelan.Platform.DI.CompositionRoot.TryResolve<IUserDataWriter>();

    /// <summary>The mirror, by full key, in the order keys first entered it.</summary>
    public static IReadOnlyList<Setting> AllSettings => MirrorOrder.Select(k => Mirror[k]).ToList();

    public static string GetKey(string name) => KeyPrefix + name;

    public static bool GetBool(string name, bool defaultValue) => Preferences.GetInt(GetKey(name), defaultValue ? 1 : 0) != 0;

    public static int GetInt(string name) => GetInt(name, 0);

    public static int GetInt(string name, int defaultValue) => Preferences.GetInt(GetKey(name), defaultValue);

    public static float GetFloat(string name, float defaultValue) => Preferences.GetFloat(GetKey(name), defaultValue);

    public static bool HasKey(string name) => Preferences.HasKey(GetKey(name));

    public static void SetBool(string name, bool value, bool localOnly = false)
    {
        Store(name, value ? 1 : 0, localOnly);
        S.OnChangeBool?.Invoke(name, value);
    }

    public static void SetInt(string name, int value, bool localOnly = false)
    {
        Store(name, value, localOnly);
        S.OnChangeInt?.Invoke(name, value);
    }

    public static void SetFloat(string name, float value, bool localOnly = false)
    {
        var key = GetKey(name);
        Preferences.SetFloat(key, value);
        Preferences.Save();
        if (!localOnly)
            Remember(new Setting(key, FloatType, FloatText(value)));
        S.OnChangeFloat?.Invoke(name, value);
    }

    /// <summary>Deletes the stored value; the mirror keeps its entry, so a push still sends the last value.</summary>
    public static void DeleteSetting(string name)
    {
        Preferences.DeleteKey(GetKey(name));
        Preferences.Save();
    }

    /// <summary>
    /// Log-out: deletes every mirrored setting from the stored preferences and forgets the mirror, so
    /// nothing of this account reaches the next one's user data. Nothing is pushed until a setting
    /// changes or the next account's settings arrive.
    /// </summary>
    public static void ResetSetting()
    {
        foreach (var key in MirrorOrder)
        {
            Preferences.DeleteKey(key);
            Preferences.Save();
        }

        MirrorOrder.Clear();
        Mirror.Clear();
        IsDirty = false;
    }

    /// <summary>
    /// Sends the mirror as the "Settings" user data when it changed since the last push. A push that fails
    /// is logged and marks the mirror dirty again, so the next push sends it.
    /// </summary>
    public static void Push()
    {
        if (!IsDirty)
            return;
        var writer = UserData;
        if (writer is null)
            return;
        var document = Serialise();
        IsDirty = false;
        writer.UpdatePrivateUserData(new Dictionary<string, string> { [UserDataKey] = document })
            .Catch(error =>
            {
                PlatformLog.LogError(error.Message);
                IsDirty = true;
            });
    }

    /// <summary>The mirror as the indented "SettingsList" document.</summary>
    public static string Serialise()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("SettingsList");
            foreach (var key in MirrorOrder)
            {
                var setting = Mirror[key];
                writer.WriteStartObject();
                writer.WriteString("Key", setting.Key);
                writer.WriteString("Type", setting.Type);
                writer.WriteString("Value", setting.Value);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Applies a pulled document: each record enters the mirror, and those of the int and float kinds are
    /// written into the stored preferences. Only keys under <see cref="KeyPrefix"/> are settings; a record
    /// naming any other key is refused, so a document cannot write other stored preferences. Neither
    /// <see cref="IsDirty"/> nor the change events are touched.
    /// </summary>
    /// <exception cref="InvalidDataException">The document does not parse; nothing of it is applied.</exception>
    public static void UpdateFromSerialisedData(string document)
    {
        foreach (var setting in Parse(document))
        {
            if (!IsSettingKey(setting.Key))
            {
                PlatformLog.LogWarning($"Settings: ignored a pulled record for \"{setting.Key}\", which is not a setting.");
                continue;
            }

            if (setting.Type == IntType)
            {
                Preferences.SetInt(setting.Key, CastUtils.CastToInt(setting.Value, 0));
                Preferences.Save();
            }
            else if (setting.Type == FloatType)
            {
                Preferences.SetFloat(setting.Key, CastUtils.CastToFloat(setting.Value, 0f));
                Preferences.Save();
            }

            Put(setting);
        }
    }

    /// <summary>Deletes every setting the document names from the stored preferences (the developer's data reset); the mirror is unchanged.</summary>
    /// <exception cref="InvalidDataException">The document does not parse; nothing is deleted.</exception>
    public static void ClearLocalSettings(string document)
    {
        foreach (var setting in Parse(document))
        {
            if (IsSettingKey(setting.Key))
                Preferences.DeleteKey(setting.Key);
        }

        Preferences.Save();
    }

    private static bool IsSettingKey(string key) => key.Length > KeyPrefix.Length && key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    private static void Store(string name, int value, bool localOnly)
    {
        var key = GetKey(name);
        Preferences.SetInt(key, value);
        Preferences.Save();
        if (!localOnly)
            Remember(new Setting(key, IntType, value.ToString(CultureInfo.InvariantCulture)));
    }

    private static void Remember(Setting setting)
    {
        if (Mirror.TryGetValue(setting.Key, out var held) && held == setting)
            return;
        Put(setting);
        IsDirty = true;
    }

    private static void Put(Setting setting)
    {
        if (!Mirror.ContainsKey(setting.Key))
            MirrorOrder.Add(setting.Key);
        Mirror[setting.Key] = setting;
    }

    // A point on both sides, whatever the device's culture, so the document reads the same on every device.
    private static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
