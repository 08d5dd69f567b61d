/*
 * Checks what TestTutorial changes when it launches, and what it leaves alone when it cannot. Each
 * launch test marks the missions as done, sets the menu's map and state, runs RunTutorial, and
 * compares the flags, the map, the running state and the warnings. NewRoot supplies the network
 * objects for the offline game, which the tests shut down at the end because its state is static.
 * The remaining tests cover the choice of map from the bundle tags and the loading tips.
 */
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Tutorial;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The basic training's launch: its map, its flags, the offline game it starts, and a launch that cannot start.</summary>
public sealed class TestTutorialTests : GameTest
{
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The NetworkManager and its transport options are in place before GameNetwork joins the same
    /// object. A manual clock keeps the transport off real time.
    /// </summary>
    private static GameNetwork NewRoot()
    {
        var root = new SceneObject(GameNetwork.ObjectName);
        root.AddComponent<NetworkManager>().TransportOptions = new UdpTransportOptions { Clock = new Net.ManualClock() };
        return root.AddComponent<GameNetwork>();
    }

    /// <summary>
    /// The missions start at 1 so that a reset to 0 can be told from flags nobody touched.
    /// </summary>
    private static void FlagsDone()
    {
        foreach (string mission in new[] { "MOVEMENT", "SHOOTING", "WIN" })
            Preferences.SetInt("tutorial_" + mission, 1);
    }

    /// <summary>
    /// The default of -1 tells an absent key from one that was reset to 0.
    /// </summary>
    private static int[] Flags() => new[] { "MOVEMENT", "SHOOTING", "WIN" }.Select(m => Preferences.GetInt("tutorial_" + m, -1)).ToArray();

    /// <summary>
    /// Where the launch fails, the expected map is "practice", the one set beforehand: the new map
    /// must not be stored until the game can really start.
    /// </summary>
    [Theory]
    [InlineData("tutorial_range", true, true, true, "tutorial_range")]
    [InlineData(null, true, true, true, "tutorial")] // no bundle tagged "tutorial": the default map
    [InlineData("tutorial_range", false, true, false, "practice")] // the map is not on the device
    [InlineData("tutorial_range", true, false, false, "practice")] // nothing can host the offline game
    public void The_launch_starts_an_offline_tutorial_game_or_warns_and_leaves_the_menu_as_it_was(
        string? taggedBundle, bool mapOnDevice, bool networkRoot, bool started, string map)
    {
        FlagsDone();
        PersistentData.GameInfo.Map = "practice";
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        GameNetwork? network = networkRoot ? NewRoot() : null;
        // Records which maps the launch asks for. Exactly one question is expected, even when
        // nothing can host the game.
        var asked = new List<string>();
        var launch = new TestTutorial(hasMap: m =>
        {
            asked.Add(m);
            return mapOnDevice;
        }, warn: _warnings.Add, exclusiveBundle: () => taggedBundle);

        Assert.Equal(started, launch.RunTutorial());

        // Every launch begins with the first mission, whether it starts or not.
        Assert.Equal([0, 0, 0], Flags());
        Assert.Equal([taggedBundle ?? "tutorial"], asked);
        Assert.Equal(map, PersistentData.GameInfo.Map);
        Assert.Equal(started, PersistentData.RunningTutorial);
        Assert.Equal(started, GameNetwork.IsSinglePlayer && GameNetwork.IsStarted);
        Assert.Equal(started ? [] : [TestTutorial.UnavailableText], _warnings);
        Assert.Equal(!started, Log.Lines.Any(l => l.Type == LogType.Warning && l.Message.StartsWith(TestTutorial.CannotStartLog, StringComparison.Ordinal)));
        if (started)
            Assert.Null(network!.GetComponent<NpcManager>());
        // IsStarted and IsSinglePlayer are static, so a game left running would reach into the
        // next test.
        network?.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void A_launch_while_a_game_runs_changes_nothing()
    {
        FlagsDone();
        GameNetwork network = NewRoot();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        network.StartSinglePlayer();
        PersistentData.GameInfo.Map = "outpost";

        Assert.False(new TestTutorial(hasMap: _ => true, warn: _warnings.Add).RunTutorial());

        // The refusal comes before the missions are reset, unlike a launch that fails later on,
        // and it gives the player no warning.
        Assert.Equal([1, 1, 1], Flags());
        Assert.Equal("outpost", PersistentData.GameInfo.Map);
        Assert.False(PersistentData.RunningTutorial);
        Assert.Empty(_warnings);
        network.NetworkManager.Shutdown(true);
    }

    [Theory]
    [InlineData("""[{"tag":"maps","bundle":"outpost"},{"tag":"tutorial","bundle":"range"}]""", "range")]
    [InlineData("""[{"tag":"maps","bundle":"outpost"}]""", "tutorial")]
    [InlineData("""[{"tag":"tutorial","bundle":"a"},{"tag":"tutorial","bundle":"b"}]""", "tutorial")] // not exclusive
    public void The_map_is_the_one_bundle_tagged_tutorial(string requirements, string map)
    {
        // A tag held by two bundles names neither, so the third row falls back to the default map
        // just as the row without the tag does.
        BundleReqs.Instance.Load(PlainJson.Decode(requirements)!);
        Assert.Equal(map, new TestTutorial().GetTutorialMapName());
    }

    [Fact]
    public void Loading_tips_show_only_in_the_tutorial()
    {
        var tips = new HashSet<string>();
        // Comparing whole sets shows that every tip can come up and that nothing else does. With
        // an even draw 200 tries make a miss very unlikely: for ten tips, a given one is missed
        // with a chance of 0.9^200, under one in a billion.
        for (int i = 0; i < 200; i++)
            tips.Add(LoadingTutorial.GetRandomTip());
        Assert.Equal(LoadingTutorial.Tips.ToHashSet(), tips);

        PersistentData.RunningTutorial = false;
        Assert.Null(LoadingTutorial.TipForLoading());
        PersistentData.RunningTutorial = true;
        Assert.Contains(LoadingTutorial.TipForLoading(), LoadingTutorial.Tips);
    }
}
