/*
 * Exercises the application's life cycle: pause, focus and quit notices, the saving of preferences
 * on quit, the headless runner's two ways of stopping, and what old references say after an engine
 * reset. Small behaviours and an engine system record what reaches them, and the tests compare
 * those records with the state that Application reports.
 */
namespace Ostrelan.Platform.Tests.Core;

public sealed class ApplicationTests : EngineTest
{
    /// <summary>
    /// Keeps the notices in order of arrival, with the flag as text, so one list comparison checks
    /// order, values and count.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();

        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause:" + paused);

        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add("focus:" + hasFocus);

        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    private sealed class QuitSystem : IEngineSystem
    {
        public int Quits;

        public void OnQuit() => Quits++;
    }

    [Fact]
    public void Notices_reach_enabled_behaviours_and_quit_is_sent_once()
    {
        var listener = new SceneObject("l").AddComponent<Listener>();
        var disabled = new SceneObject("d").AddComponent<Listener>();
        disabled.Enabled = false;
        var system = new QuitSystem();
        Engine.AddSystem(system);

        Application.NotifyPause(true);
        Application.NotifyFocus(false);
        Application.NotifyQuit();
        // The repeated notice must change nothing: the listener still holds one "quit" and the
        // system still counts 1.
        Application.NotifyQuit();

        Assert.Equal(["pause:True", "focus:False", "quit"], listener.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Equal(1, system.Quits);
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Quitting_saves_the_open_preferences()
    {
        var dir = Directory.CreateTempSubdirectory("ostrelan-quit-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            Preferences.Open(path);
            Preferences.SetInt("launches", 3);
            Application.NotifyQuit();
            // A new store on the same path can know the value only from disk, so this proves that
            // quitting wrote the file without an explicit save.
            Assert.Equal(3, new PreferenceStore(path).GetInt("launches"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Headless_runner_stops_when_the_application_quits()
    {
        var quitter = new SceneObject("q").AddComponent<QuitAfterFrames>();
        var runner = new HeadlessRunner(1000f);
        // Guards against a hang only. The run has to end by itself, which the check on the token
        // confirms.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        runner.Run(timeout.Token);
        Assert.False(timeout.IsCancellationRequested);
        // Quit is requested in the third Update and no fourth one follows.
        Assert.Equal(3, quitter.Frames);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Headless_runner_stops_on_cancellation()
    {
        var runner = new HeadlessRunner(500f);
        // Nothing in this world asks to quit, so the token alone ends the run, and the application
        // must still end up quitting.
        using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        runner.Run(stop.Token);
        Assert.True(Time.FrameCount > 0);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void References_into_a_reset_world_read_as_destroyed()
    {
        var so = new SceneObject("old");
        var listener = so.AddComponent<Listener>();
        Engine.Reset(manualClock: true);
        // The variable still holds a reference, so the comparison with null reports the object's
        // destroyed state, not an empty variable.
        Assert.True(so == null);
        Assert.True(listener == null);
        Assert.Null(SceneObject.Find("old"));
    }

    private sealed class QuitAfterFrames : Behaviour
    {
        public int Frames;

        protected internal override void Update()
        {
            if (++Frames == 3)
                Application.Quit();
        }
    }
}
