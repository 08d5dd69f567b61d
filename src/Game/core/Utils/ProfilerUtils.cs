using System.Diagnostics;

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
    private static Dictionary<string, ProfilerSampler>? _samplers;

    public static void GetSampler(string name, out ProfilerSampler sampler)
    {
        _samplers ??= new Dictionary<string, ProfilerSampler>(StringComparer.Ordinal);
        if (!_samplers.TryGetValue(name, out var found))
        {
            found = new ProfilerSampler(name);
            _samplers[name] = found;
        }

        sampler = found;
    }

    public static void ClearSamplers() => _samplers?.Clear();
}
