namespace Ostrelan.Platform.Bundles;

/// <summary>An asynchronous bundle load. <see cref="AssetBundle"/> is null when the load failed (the reason is logged).</summary>
public sealed class AssetBundleCreateRequest : BundleOperation
{
    private readonly string _source;
    private Task<BundleArchive>? _work;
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
        request._work = RunWorker(request, () => open(request.ReportProgress));
        return request;
    }

    internal override bool WaitForWorker(TimeSpan timeout)
    {
        try
        {
            return _work is null || _work.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    protected override void OnFinish()
    {
        var work = _work!;
        string label = AssetBundle.Label(_source);
        if (work.IsCompletedSuccessfully)
        {
            _bundle = AssetBundle.Register(work.Result, label);
            return;
        }

        var e = work.Exception?.GetBaseException() ?? new BundleFormatException("the load was cancelled");
        AssetBundle.LogLoadFailure(label, e);
    }
}
