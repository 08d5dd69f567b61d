using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>
/// Placed in the first scene: when enabled it applies the build configuration and runs the
/// bootstrappers, once per process. A bootstrapper that throws leaves the list in place.
/// </summary>
public sealed class GameBootstrapper : Behaviour
{
    // Run once per process, so a restart does not run them again.
    private sealed class Pending : GameSession.IOutlivesRestart
    {
        public readonly List<Action<GameConfiguration>> Bootstrappers = CreateList();
    }

    private static List<Action<GameConfiguration>> Bootstrappers => GameSession.Of<Pending>().Bootstrappers;

    protected override void OnEnable()
    {
        GameConfiguration.Initialize();
        foreach (var bootstrap in Bootstrappers.ToArray())
            bootstrap(GameConfiguration.Instance);
        Bootstrappers.Clear();
    }

    internal static int PendingCount => Bootstrappers.Count;

    private static List<Action<GameConfiguration>> CreateList() =>
    [
        new QABootstrapper().Execute,
        new PbeBootstrapper().Execute,
    ];
}
