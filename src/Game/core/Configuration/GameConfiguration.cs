using System.Globalization;
using System.Text.Json.Serialization;
using Ostrelan.Platform;

namespace VeskCo.Core;

/// <summary>
/// The build configuration: which backend title, environment and build type this build is. Loaded once
/// per process from the built-in record "GameConfiguration"; a value the record does not set keeps its default.
/// </summary>
public sealed class GameConfiguration
{
    public const string GameConfigurationPath = "GameConfiguration";

    private static GameConfiguration? Stored
    {
        get => GameSession.Of<KeptSlot<GameConfiguration>>().Value;
        set => GameSession.Of<KeptSlot<GameConfiguration>>().Value = value;
    }

    // The title applied last; the backend client's settings read it from here. Kept across a restart.
    private sealed class AppliedTitle : GameSession.IOutlivesRestart
    {
        public string Id = string.Empty;
    }

    private string _playfabTitleId = GameConstants.PlayfabLiveId;

    public static GameConfiguration Instance
    {
        get
        {
            if (Stored is not null)
                return Stored;
            Stored = LoadRecord();
            Initialize();
            return Stored;
        }
    }

    /// <summary>The backend title; assigning it applies it to the backend client at once.</summary>
    public string PlayfabTitleId
    {
        get => _playfabTitleId;
        set
        {
            _playfabTitleId = value;
            ApplyPlayfabTitleId();
        }
    }

    public int MajorVersionOffset { get; set; }

    public string ApplicationEnvironment { get; set; } = "euwest";

    public BuildTypes BuildType { get; set; } = BuildTypes.Production;

    public bool IsPBE => BuildType == BuildTypes.PBE;

    public bool IsQA => BuildType == BuildTypes.QA;

    /// <summary>Applies the title id of <see cref="Instance"/>; idempotent.</summary>
    public static void Initialize() => Instance.ApplyPlayfabTitleId();

    public void ApplyPlayfabTitleId()
    {
        if (string.IsNullOrEmpty(_playfabTitleId))
        {
            PlatformLog.LogError("Invalid title id found for playfab. It must not be empty.");
            return;
        }

        AppliedTitleId = _playfabTitleId;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "PlayfabTitleId={0}; MajorVersionOffset={1}; ApplicationEnvironment={2}, BuildType={3}",
        PlayfabTitleId, MajorVersionOffset, ApplicationEnvironment, BuildType);

    /// <summary>The backend title every backend call goes to.</summary>
    internal static string AppliedTitleId
    {
        get => Volatile.Read(ref GameSession.Of<AppliedTitle>().Id);
        set => Volatile.Write(ref GameSession.Of<AppliedTitle>().Id, value ?? string.Empty);
    }

    private static GameConfiguration LoadRecord()
    {
        Record? record = null;
        try
        {
            record = BuiltInResources.Load(GameConfigurationPath, BuiltInRecordsJson.Default.Record);
        }
        catch (InvalidDataException e)
        {
            PlatformLog.LogError(e.Message);
        }

        if (record is null)
        {
            // Without a record the defaults stand: a production build of the live title.
            PlatformLog.LogError($"Built-in record '{GameConfigurationPath}' is missing; using the defaults.");
            return new GameConfiguration();
        }

        var configuration = new GameConfiguration
        {
            MajorVersionOffset = record.MajorVersionOffset ?? 0,
            ApplicationEnvironment = record.ApplicationEnvironment ?? "euwest",
            BuildType = record.BuildType ?? BuildTypes.Production,
        };
        // Set the field, not the property: the title id is applied once, by Initialize.
        configuration._playfabTitleId = record.PlayfabTitleId ?? GameConstants.PlayfabLiveId;
        return configuration;
    }

    /// <summary>The record as the build writes it.</summary>
    internal sealed class Record
    {
        public string? PlayfabTitleId { get; set; }

        public int? MajorVersionOffset { get; set; }

        public string? ApplicationEnvironment { get; set; }

        [JsonConverter(typeof(JsonStringEnumConverter<BuildTypes>))]
        public BuildTypes? BuildType { get; set; }
    }
}
