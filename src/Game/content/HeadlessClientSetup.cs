using System.Collections;
using Ostrelan.Platform.DI;
using VeskCo.DI;

namespace VeskCo.Osk.Loading;

/// <summary>
/// What the headless drivers (--account-check, --queue) need before they log in: the client's project
/// container and the content build's tables and bundle manifest. Run <see cref="Prepare"/> as a nested
/// coroutine, then read <see cref="Failure"/>, or <see cref="Container"/> when it is null.
/// </summary>
internal sealed class HeadlessClientSetup
{
    public DiContainer? Container { get; private set; }

    /// <summary>Why the set-up failed; null once it has succeeded.</summary>
    public string? Failure { get; private set; }

    public IEnumerator Prepare()
    {
        // The project container is made with the scene; its services are resolved once it is there.
        yield return null;
        Container = ProjectContext.Instance?.Container;
        if (Container is null)
        {
            Failure = "the client's project container is missing";
            yield break;
        }

        if (OfflineContent.Find(LaunchOptions.Current.ContentRoot) is not { } content || !content.LoadTables())
        {
            Container = null;
            Failure = "the content build's tables do not load";
            yield break;
        }

        var assets = AssetManager.Create(LocalContentBuild.FindBundleDirectory(content.BundleCommit) ?? content.BundleDirectory);
        yield return assets.LoadManifest();
    }
}
