using System.Diagnostics;
using VeskCo.Core;

namespace VeskCo.Utils;

/// <summary>A named section of code whose time is summed between <see cref="Begin"/> and <see cref="End"/>; main thread only.</summary>
public sealed class ProfilerSampler
{
    private readonly Stopwatch _watch = new();

    internal ProfilerSampler(string name) => Name = name;

    public string Name { get; }

    public int Samples { get; private set; }

    public TimeSpan Total => _watch.Elapsed;

    public void Begin() => _watch.Start();

    public void End()
    {
        if (!_watch.IsRunning)
            return;
        _watch.Stop();
        Samples++;
    }
}

/// <summary>Profiling samplers by name, made on first request and kept until cleared.</summary>
public static class ProfilerUtils
{
    private sealed class State
    {
        public readonly Dictionary<string, ProfilerSampler> Samplers = new(StringComparer.Ordinal);
    }

    private static State S => GameSession.Of<State>();

    public static void GetSampler(string name, out ProfilerSampler sampler)
    {
        var samplers = S.Samplers;
        if (!samplers.TryGetValue(name, out var found))
        {
            found = new ProfilerSampler(name);
            samplers[name] = found;
        }

        sampler = found;
    }

    public static void ClearSamplers() => S.Samplers.Clear();
}
