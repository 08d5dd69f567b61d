namespace VeskCo.Utils;

/// <summary>
/// Turns a fixed number of callback-style requests into one report: success when all succeeded, else
/// one failure with the first error. It reports exactly once; later calls are ignored. With fail-fast
/// the first failure reports at once. Main thread only.
/// </summary>
public sealed class MultipleRequestHandler
{
    private int _requestsToWaitFor;
    private readonly Action _successCallback;
    private readonly Action<string> _failureCallback;
    private string? _firstError;
    private bool _success = true;
    private readonly bool _failFast;

    /// <summary>A batch of zero requests has nothing to wait for and reports success at once.</summary>
    public MultipleRequestHandler(int requestCount, Action successCallback, Action<string> failureCallback, bool failFast)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(requestCount);
        ArgumentNullException.ThrowIfNull(successCallback);
        ArgumentNullException.ThrowIfNull(failureCallback);
        _requestsToWaitFor = requestCount;
        _successCallback = successCallback;
        _failureCallback = failureCallback;
        _failFast = failFast;
        if (requestCount == 0)
            successCallback();
    }

    public void RequestSucceeded()
    {
        if (_requestsToWaitFor == 0)
            return;
        _requestsToWaitFor--;
        CheckCompletion();
    }

    public void RequestFailed(string error)
    {
        if (_requestsToWaitFor == 0)
            return;
        _firstError ??= error;
        _success = false;
        if (_failFast)
            _requestsToWaitFor = 0;
        else
            _requestsToWaitFor--;
        CheckCompletion();
    }

    private void CheckCompletion()
    {
        if (_requestsToWaitFor > 0)
            return;
        if (_success)
            _successCallback();
        else
            _failureCallback(_firstError ?? string.Empty);
    }
}
