namespace Ostrelan.Platform.Bundles;

/// <summary>An asynchronous bundle load. <see cref="AssetBundle"/> is null when the load failed (the reason is logged).</summary>
public sealed class AssetBundleCreateRequest : BundleOperation
{
    private readonly string _source;
    private AssetBundle? _bundle;

    private AssetBundleCreateRequest(string source) => _source = source;

    /// <summary>The loaded bundle; read before the load is done, it waits for it, finishing it on this thread.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            CompleteNow();
            return _bundle;
        }
    }

    internal static AssetBundleCreateRequest Start(string source, Func<Action<float>, BundleArchive> open)
    {
        var request = new AssetBundleCreateRequest(source);
        request.StartWorker(() => open(request.ReportProgress));
        return request;
    }

    protected override void OnFinish()
    {
        string label = AssetBundle.Label(_source);
        if (WorkerResult is BundleArchive archive)
            _bundle = AssetBundle.Register(archive, label);
        else
            AssetBundle.LogLoadFailure(label, WorkerError ?? new BundleFormatException("the load gave nothing"));
    }
}
