using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The full entity list the server sends a client: on connect, after a scene load, and no more than once a second.</summary>
public sealed class FullListTests : GameTest
{
    /// <summary>Counts the creation messages a client receives, then hands them to the real handler.</summary>
    private sealed class CreationCounter : MessageHandler
    {
        private readonly MessageHandler _inner;

        public CreationCounter(NetworkManager manager)
            : base(manager, NetworkManager.NetworkInstantiateId)
        {
            _inner = manager.NetworkInstantiate;
            manager.SetMessageHandler(this);
        }

        public int Creations { get; private set; }

        public override void Receive(NetworkData data, NetworkConnection sender)
        {
            int start = data.ReadPointer;
            if (data.ReadBool())
                Creations++;
            data.ReadPointer = start;
            _inner.Receive(data, sender);
        }
    }

    [Fact(Timeout = 20_000)]
    public async Task Requests_for_the_list_are_answered_at_most_once_a_second_and_a_scene_load_asks_again()
    {
        await Task.Yield();
        SceneObject probe = ProbeEntity.Template("probe");
        using var group = new PeerGroup(probe);
        group.Listen();
        group.Server.Instantiate(probe);
        group.Server.Instantiate(probe);
        NetworkManager client = group.AddClient();
        var counter = new CreationCounter(client);
        group.RunUntil(() => client.GetEntity(1) is not null);
        int onConnect = counter.Creations;

        // A flood of requests right after the connect list: one more list, a second after the first.
        for (int i = 0; i < 20; i++)
        {
            client.NetworkInstantiate.Sync();
            group.Frame();
        }
        Assert.Equal(onConnect, counter.Creations);
        group.Run(1.0);
        Assert.Equal(onConnect + 2, counter.Creations);
        group.Run(1.5);
        Assert.Equal(onConnect + 2, counter.Creations);

        // Loading a scene asks again; the list comes at once, since the last one is over a second old.
        SceneManager.Register("extra", _ => new SceneObject("extra-object"));
        SceneManager.LoadSceneNow("extra", LoadSceneMode.Additive);
        group.RunUntil(() => counter.Creations == onConnect + 4, 100);
    }
}
