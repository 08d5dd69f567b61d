using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>
/// Placed in the first scene: when enabled it applies the build configuration and runs the
/// bootstrappers, once per process. A bootstrapper that throws leaves the list in place.
/// </summary>
public sealed class GameBootstrapper : Behaviour
{
    private static readonly List<Action<GameConfiguration>> Bootstrappers = CreateList();

    protected override void OnEnable()
    {
        GameConfiguration.Initialize();
        foreach (var bootstrap in Bootstrappers.ToArray())
            bootstrap(GameConfiguration.Instance);
        Bootstrappers.Clear();
    }

    internal static int PendingCount => Bootstrappers.Count;

    /// <summary>Refills the list as at process start; for tests.</summary>
    internal static void ResetForTests()
    {
        Bootstrappers.Clear();
        Bootstrappers.AddRange(CreateList());
    }

    private static List<Action<GameConfiguration>> CreateList() =>
    [
        new QABootstrapper().Execute,
        new PbeBootstrapper().Execute,
    ];
}
