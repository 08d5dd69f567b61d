using Ostrelan.Platform;

namespace Tavrin.API;

/// <summary>A wait between two attempts of a request, in real seconds on the request's clock.</summary>
public sealed class RetryPause : CustomYieldInstruction
{
    private readonly Func<double> _clock;
    private readonly double _until;

    public RetryPause(double seconds, Func<double> clock)
    {
        Seconds = seconds;
        _clock = clock;
        _until = clock() + seconds;
    }

    public double Seconds { get; }

    public override bool KeepWaiting => _clock() < _until;
}
