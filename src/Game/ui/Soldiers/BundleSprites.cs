using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.UI;

/// <summary>The soldier screens' pictures from the content bundles, through the asset manager.</summary>
public sealed class BundleSprites : IBundleSpriteSource
{
    private readonly AssetManager? _assets;

    public BundleSprites(AssetManager? assets = null) => _assets = assets;

    private AssetManager? Assets => _assets is { IsDestroyed: false } assets ? assets : AssetManager.Instance;

    /// <summary>The source over the run's asset manager, or none before there is one.</summary>
    public static IBundleSpriteSource? Current => AssetManager.Instance is null ? null : new BundleSprites();

    public bool LoadBundle(string bundle) => Assets?.LoadBundle(bundle) ?? false;

    public bool IsBundleLoaded(string bundle) => Assets?.IsBundleLoaded(bundle) ?? false;

    // Without an asset manager no load can end.
    public bool HasBundleFailed(string bundle) => Assets?.HasBundleFailed(bundle) ?? true;

    public IEnumerator RequestSprite(string bundle, string name, Action<Sprite?> done)
    {
        if (Assets?.GetAssetAsync(bundle, name, typeof(Sprite)) is not { } request)
        {
            done(null);
            yield break;
        }

        while (!request.IsDone)
            yield return null;
        done(request.Asset as Sprite);
    }

    /// <summary>
    /// Loads the bundle, waiting a frame at a time while it loads (none when it is loaded already) and giving up
    /// when its load fails, then requests the picture. <paramref name="done"/> gets the picture or null.
    /// </summary>
    public static IEnumerator Load(IBundleSpriteSource? source, string bundle, string name, Action<Sprite?> done)
    {
        if (source is null || string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(name))
        {
            done(null);
            yield break;
        }

        if (!source.LoadBundle(bundle))
        {
            while (!source.IsBundleLoaded(bundle))
            {
                if (source.HasBundleFailed(bundle))
                {
                    PlatformLog.LogWarning($"Soldier picture \"{name}\": bundle \"{bundle}\" could not be loaded");
                    done(null);
                    yield break;
                }

                yield return null;
            }
        }

        yield return source.RequestSprite(bundle, name, done);
    }
}
