using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The level's listener: gone at the level's end, and on a dedicated server gone at the level's load.</summary>
public sealed class AudioListenerInitTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_listener_lasts_from_a_client_s_level_load_to_its_end_and_a_server_keeps_none(bool server)
    {
        var match = new FakeMatch { Map = "outpost" };
        MatchLifecycle.Created(match);
        var listener = new SceneObject("Audio Listener").AddComponent<AudioListenerInit>();
        Assert.Same(listener, AudioListenerInit.Current);

        // The process turns out to be the dedicated server only when the level loads.
        Config.SERVER = server;
        match.Loaded = true;
        MatchLifecycle.Loaded(match);
        Frame();
        Assert.Equal(server, listener.IsDestroyed);
        Assert.Equal(server, AudioListenerInit.Current is null);

        MatchLifecycle.Unloaded(match);
        Frame();
        Assert.True(listener.IsDestroyed);
        Assert.Null(AudioListenerInit.Current);
        Assert.False(listener.IsAudioListenerOn);
    }
}
