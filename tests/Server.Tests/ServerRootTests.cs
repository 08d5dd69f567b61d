/*
 * Composes the dedicated server's container and proves that its bindings can be built. One test
 * resolves the root's contracts and then those of two project containers created in turn, while
 * the other builds the server scene and looks for client widgets. Both change the process-wide
 * engine state, so it is reset before and after each test and the collection keeps them from
 * running in parallel with others.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;

namespace Ostrelan.Server.Tests;

/// <summary>The dedicated server's composition root: every binding it and each run's project container make resolves.</summary>
[Collection(ServerRootCollection.Name)]
public sealed class ServerRootTests : IDisposable
{
    /// <summary>
    /// The manual clock means time moves only when a test steps the loop.
    /// </summary>
    public ServerRootTests() => Engine.Reset(manualClock: true);

    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_root_and_each_runs_project_resolve_every_binding()
    {
        DiContainer root = ServerRoot.Compose();
        AssertAllResolve(root);

        // As the server scene builds it, with the match's objects in the scene.
        new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
        new SceneObject("Game Manager").AddComponent<GameManager>();
        DiContainer first = ProjectComposition.Bound!.Create().Container;
        Assert.Same(root, first.Parent);
        AssertAllResolve(first);

        // A server scene built again replaces the run's container; the root stays.
        DiContainer second = ProjectComposition.Bound!.Create().Container;
        // Creating the second container disposes the first, so `first` must not be resolved from
        // after this point.
        Assert.True(first.IsDisposed);
        Assert.Same(root, second.Parent);
        Assert.Same(second, CompositionRoot.Nearest);
        AssertAllResolve(second);
    }

    [Fact]
    public void The_server_scene_builds_no_match_canvas_nor_any_of_its_widgets()
    {
        ServerRoot.Compose();
        VeskCo.Osk.Server.ServerScene.Build(SceneManager.ActiveScene);
        // One frame of 1/60 s runs before the search, so a widget created only during the first
        // frame would be found too. Inactive objects are included for the same reason: hidden is
        // not absent.
        EngineLoop.Step(1f / 60f);

        Assert.Null(SceneObject.FindObjectOfType<MatchHud>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<PlayerHealthBar>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<MiniHealthBarIndicators>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<DamageIndicatorView>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<KillConfirm>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<UIGunInfo>(includeInactive: true));
    }

    /// <summary>
    /// Gathers the failures instead of stopping at the first, so one run lists every broken
    /// binding. A null result counts as well, because the assertion throws inside the `try`. The
    /// contracts are copied first so that resolving cannot disturb the loop.
    /// </summary>
    private static void AssertAllResolve(DiContainer container)
    {
        var failed = new List<string>();
        foreach (Type contract in container.LocalContracts.ToArray())
        {
            try
            {
                Assert.NotNull(container.Resolve(contract));
            }
            catch (Exception e)
            {
                failed.Add($"{contract.Name}: {e.Message}");
            }
        }

        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}

/// <summary>Tests that use this process's engine world take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerRootCollection
{
    public const string Name = "ServerRoot";
}
