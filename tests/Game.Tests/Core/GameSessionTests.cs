/*
 * Checks what outlasts the two ways game state ends: Engine.Reset, after which every part tested
 * here is new, and GameSession.Restart, which carries over parts marked IOutlivesRestart. Two
 * private part types, alike but for that marker, show the rule directly, and the later tests show
 * it through the game's static settings, singletons and events. References and values are taken
 * before the reset or restart and compared with what is there afterwards.
 */
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class GameSessionTests : GameTest
{
    /// <summary>
    /// Lacks the marker, so a restart drops it and the next Of call makes a new one.
    /// </summary>
    private sealed class MatchPart
    {
        public int Value;
    }

    private sealed class ProcessPart : GameSession.IOutlivesRestart
    {
        public int Value;
    }

    [Fact]
    public void A_part_is_made_once_per_session_and_a_new_world_starts_a_new_session()
    {
        GameSession.Of<MatchPart>().Value = 3;
        GameSession.Of<ProcessPart>().Value = 4;
        Assert.Same(GameSession.Of<MatchPart>(), GameSession.Current.Part<MatchPart>());

        Engine.Reset(manualClock: true);

        // Both read 0, the default of a fresh instance: the marker helps a part through a restart
        // but not through Engine.Reset.
        Assert.Equal(0, GameSession.Of<MatchPart>().Value);
        Assert.Equal(0, GameSession.Of<ProcessPart>().Value);
    }

    [Fact]
    public void A_restart_keeps_only_the_parts_that_outlive_it()
    {
        MatchPart match = GameSession.Of<MatchPart>();
        ProcessPart process = GameSession.Of<ProcessPart>();
        GameSession before = GameSession.Current;

        GameSession.Restart();

        // The session object itself is replaced, so a kept part has to be handed to the new
        // session, and a GameSession reference held across a restart is stale.
        Assert.NotSame(before, GameSession.Current);
        Assert.NotSame(match, GameSession.Of<MatchPart>());
        Assert.Same(process, GameSession.Of<ProcessPart>());
    }

    [Fact]
    public void A_new_world_forgets_the_game_state_and_listeners_of_the_last()
    {
        Config.SERVER = true;
        Config.SERVER_PORT = 1;
        PersistentData.IsSpectator = true;
        PersistentData.Hold("key", 1);
        int heard = 0;
        GameNetwork.Events.OnConnect += (_, _) => heard++;
        Settings.OnChangeInt += (_, _) => heard++;

        Engine.Reset(manualClock: true);
        // Both events are raised after the reset, so a handler that was still attached would lift
        // heard above 0.
        GameNetwork.Events.DoConnect(null!, null!);
        Settings.SetInt("volume", 2);

        Assert.Equal(0, heard);
        Assert.False(Config.SERVER);
        Assert.Equal(25006, Config.SERVER_PORT);
        Assert.False(PersistentData.IsSpectator);
        Assert.False(PersistentData.IsHeld("key"));
    }

    [Fact]
    public void A_restart_drops_the_match_and_its_listeners_but_keeps_settings_persistent_data_and_the_log()
    {
        Config.SERVER = true;
        PersistentData.SkipDownloads = true;
        Tavrin.Log.Log log = Tavrin.Log.Log.Instance;
        Weapons weapons = Weapons.Instance;
        int heard = 0;
        GameNetwork.Events.OnConnect += (_, _) => heard++;
        MatchLifecycle.OnEndGame += _ => heard++;
        var manager = new SceneObject("Manager").AddComponent<GameManager>();
        MatchLifecycle.Created(manager);

        GameSession.Restart();
        GameNetwork.Events.DoConnect(null!, null!);
        MatchLifecycle.Ended(manager);

        Assert.Equal(0, heard);
        Assert.Null(MatchLifecycle.Current);
        Assert.NotSame(weapons, Weapons.Instance);
        Assert.True(Config.SERVER);
        Assert.True(PersistentData.SkipDownloads);
        Assert.Same(log, Tavrin.Log.Log.Instance);
    }
}
