namespace Ostrelan.Platform.Bundles;

/// <summary>An asynchronous asset load. <see cref="Asset"/> is null when the asset is missing, of another kind or unreadable.</summary>
public sealed class AssetBundleRequest : BundleOperation
{
    private readonly AssetBundle _bundle;
    private readonly BundleAssetInfo? _info;
    private readonly Type? _type;
    private object? _asset;

    private AssetBundleRequest(AssetBundle bundle, string name, BundleAssetInfo? info, Type? type)
    {
        _bundle = bundle;
        AssetName = name;
        _info = info;
        _type = type;
    }

    public string AssetName { get; }

    /// <summary>The loaded asset; read before the load is done, it waits for it, finishing it on this thread.</summary>
    public object? Asset
    {
        get
        {
            CompleteNow();
            return _asset;
        }
    }

    internal static AssetBundleRequest Done(AssetBundle bundle, string name, object? asset = null)
    {
        var request = new AssetBundleRequest(bundle, name, null, null) { _asset = asset };
        request.Finish();
        return request;
    }

    internal static AssetBundleRequest Start(AssetBundle bundle, BundleAssetInfo info, Type type, Func<byte[]> read)
    {
        var request = new AssetBundleRequest(bundle, info.Name, info, type);
        request.StartWorker(read);
        return request;
    }

    protected override void OnFinish()
    {
        if (_info is null || _type is null)
            return;
        if (WorkerResult is not byte[] bytes)
        {
            var e = WorkerError;
            // An unloaded bundle's archive is closed under the worker: the caller asked for an unloaded bundle.
            string reason = e is ObjectDisposedException ? "the bundle was unloaded" : e?.Message ?? "the load was cancelled";
            PlatformLog.LogError($"Could not load the asset '{_bundle.Name}/{_info.Name}': {reason}");
            return;
        }

        _asset = _bundle.Finish(_info, _type, bytes);
    }
}
