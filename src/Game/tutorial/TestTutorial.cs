using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// Starts the basic training: clears the three missions' flags, picks the tutorial map, marks the tutorial
/// running and starts the offline game. A launch that cannot start (no map on the device, no game started) is
/// logged, shown as a warning and leaves the player where he is, so the menu stays usable and its next start
/// tries again. Main thread.
/// </summary>
public sealed class TestTutorial
{
    public const string TutorialBundleRequirementKey = "tutorial";
    public const string DefaultTutorialMapName = "tutorial";
    public const string StartingLog = "Starting the basic training on ";
    public const string CannotStartLog = "The basic training cannot start: ";
    public const string UnavailableKey = "tutorial_unavailable";
    public const string UnavailableText = "Basic training could not start. Please try again later.";

    /// <summary>Set to 1, the training is not started (automated runs of the menu that are not about it).</summary>
    public const string SkipVariable = "OSTRELAN_SKIP_TRAINING";

    /// <summary>The client's scene of the training, which hosts its offline game.</summary>
    public const string SceneName = "Tutorial";

    private readonly TutorialMissionKey[] _missions = [TutorialMissionKey.SHOOTING, TutorialMissionKey.MOVEMENT, TutorialMissionKey.WIN];
    private readonly Func<string, bool> _hasMap;
    private readonly Func<bool> _startSinglePlayer;
    private readonly Action<string> _warn;
    private readonly Func<string?> _exclusiveBundle;

    /// <param name="hasMap">Whether the map's bundle is on the device; the asset manager's answer by default.</param>
    /// <param name="startSinglePlayer">Starts the offline game and answers whether it started; the game network's by default.</param>
    /// <param name="warn">Shows the player why the training did not start; a toast by default.</param>
    /// <param name="exclusiveBundle">The one bundle tagged "tutorial", or null; the bundle tags' by default.</param>
    public TestTutorial(Func<string, bool>? hasMap = null, Func<bool>? startSinglePlayer = null, Action<string>? warn = null,
        Func<string?>? exclusiveBundle = null)
    {
        _hasMap = hasMap ?? (map => AssetManager.Instance?.HasBundle(map) ?? false);
        _startSinglePlayer = startSinglePlayer ?? StartOnNetwork;
        _warn = warn ?? (text => Toast.ShowLong(text));
        _exclusiveBundle = exclusiveBundle ?? TaggedBundle;
    }

    public IReadOnlyList<TutorialMissionKey> Missions => _missions;

    /// <summary>Starts the training; false, with the reason logged and shown, when it could not start (and nothing when a game runs).</summary>
    public bool RunTutorial()
    {
        if (GameNetwork.IsStarted)
            return false;
        if (Environment.GetEnvironmentVariable(SkipVariable) == "1")
            return CannotStart("skipped by " + SkipVariable);
        foreach (TutorialMissionKey mission in _missions)
            Preferences.SetInt(TutorialMissions.FlagKey(mission), 0);
        Preferences.Save();
        string map = GetTutorialMapName();
        if (!_hasMap(map))
            return CannotStart($"no map \"{map}\" on the device");
        string previousMap = PersistentData.GameInfo.Map;
        PersistentData.GameInfo.Map = map;
        PersistentData.RunningTutorial = true;
        PlatformLog.Log(StartingLog + map);
        if (_startSinglePlayer())
            return true;
        // The menu stays as it was, so its next start can try again.
        PersistentData.RunningTutorial = false;
        PersistentData.GameInfo.Map = previousMap;
        return CannotStart("the offline game did not start");
    }

    /// <summary>The single bundle tagged "tutorial"; "tutorial" when there is none or more than one.</summary>
    public string GetTutorialMapName() => _exclusiveBundle() is { Length: > 0 } bundle ? bundle : DefaultTutorialMapName;

    private bool CannotStart(string why)
    {
        PlatformLog.LogWarning(CannotStartLog + why);
        _warn(Localisation._(UnavailableKey, UnavailableText));
        return false;
    }

    // A build without the training's map tags none: that is no data fault, so it is not logged as one.
    private static string? TaggedBundle()
    {
        BundleReqs tags = BundleReqs.Instance;
        return tags.HasTag(TutorialBundleRequirementKey) ? tags.GetBundleForExclusiveTag(TutorialBundleRequirementKey) : null;
    }

    // The menu passes its own start, which loads the training's scene; here a game root already in place hosts it.
    private static bool StartOnNetwork()
    {
        if (GameNetwork.Instance is not { } network || !network)
            return false;
        network.StartSinglePlayer();
        return GameNetwork.IsStarted;
    }
}
