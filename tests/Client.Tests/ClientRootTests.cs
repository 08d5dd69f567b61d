/*
 * Composes the client's root container from a parsed command line, then loads a scene that creates
 * a run's project container under it, and checks what both resolve and publish. Compose must come
 * before BuildProject, which uses ProjectComposition.Bound. Launch options, scenes and the
 * server's session live in static state, so the engine is reset around each test and the class
 * joins the window tests' collection, whose tests do not run in parallel with each other.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Client.Tests;

/// <summary>The client's composition root: every binding it and each run's project container make resolves, and the scenes read the command line from it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClientRootTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row also starts from a
    /// reset engine.
    /// </summary>
    public ClientRootTests() => Engine.Reset(manualClock: true);

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// A refused command line throws with the parser's own reason, so a mistake in a test's
    /// arguments is not taken for a composition failure.
    /// </summary>
    private static ClientOptions Parse(params string[] args) => ClientOptions.Parse(args, out string error) ?? throw new InvalidOperationException(error);

    // The run's project container as the loading scene builds it, in a loaded scene that holds the menus' overlays.
    private static DiContainer BuildProject()
    {
        SceneManager.Register("Client Loading", _ =>
        {
            // Added before Create, so the overlays are already in the scene when the container is
            // made.
            new SceneObject("Overlays").AddComponent<OverlayManager>();
            ProjectComposition.Bound!.Create();
        });
        SceneManager.LoadSceneNow("Client Loading");
        return ProjectContext.Instance!.Container;
    }

    [Theory]
    [InlineData("practice", new[] { "--practice", "harbour", "--time-limit", "5", "--bot-ahead", "6", "--net-stats" })]
    [InlineData("a joined match", new[] { "--server", "127.0.0.1:25006", "--game", "g1", "--user", "u1", "--session", "s-u1" })]
    [InlineData("the start screen", new string[0])]
    public void The_root_and_the_runs_project_resolve_every_binding(string start, string[] args)
    {
        ClientOptions options = Parse(args);

        DiContainer root = ClientRoot.Compose(options);
        Assert.True(root.IsCompleted, start);
        AssertAllResolve(root);
        DiContainer project = BuildProject();

        Assert.Same(root, project.Parent);
        AssertAllResolve(project);
        // The desktop has no social sign-in.
        Assert.IsType<VeskCo.Osk.Social.StubSocialService>(project.Resolve<VeskCo.Playfab.Service.ISocialService>());
    }

    [Fact]
    public void Scenes_read_the_command_line_and_a_joined_match_presents_its_session_until_a_run_logs_in()
    {
        ClientOptions options = Parse("--practice", "harbour", "--time-limit", "5", "--bot-ahead", "6", "--net-stats");
        ClientRoot.Compose(options);
        Assert.Equal(new LaunchOptions { Practice = "harbour", TimeLimit = 5, BotAhead = 6f, NetworkStats = true }, LaunchOptions.Current);
        Assert.Equal(new MatchRootOptions { NetworkStats = true, FirstEnemyAhead = 6f }, LaunchOptions.Current.MatchRoot);

        // The reset puts back the shared None instance, so nothing from the practice options
        // reaches the second composition.
        Engine.Reset(manualClock: true);
        Assert.Same(LaunchOptions.None, LaunchOptions.Current);
        ClientRoot.Compose(Parse("--server", "127.0.0.1:25006", "--game", "g1", "--user", "u1", "--session", "s-u1"));
        Assert.Equal("s-u1", Tavrin.API.Server.GetSessionTicket());
        Assert.Null(Tavrin.API.Server.ErrorPopup);

        // A run of the loading scene (after a restart) presents its own account's ticket and shows service errors.
        BuildProject();
        // The ticket was "s-u1" until the project was created; no account has logged in since, so
        // there is none.
        Assert.Null(Tavrin.API.Server.GetSessionTicket());
        Assert.NotNull(Tavrin.API.Server.ErrorPopup);
        Assert.Equal("fallback", Tavrin.API.Server.Localise!("no_such_key", "fallback"));
    }

    private static void AssertAllResolve(DiContainer container)
    {
        var failed = new List<string>();
        // Loops over a copy, which stays valid if resolving changes the container's contracts.
        foreach (Type contract in container.LocalContracts.ToArray())
        {
            try
            {
                // Inside the try, so a null result is listed like a thrown error and one run names
                // all the failing contracts.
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
