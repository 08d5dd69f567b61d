using System.Runtime.CompilerServices;
using Ostrelan.Bench.Match;
using Ostrelan.Bench.Net;

if (args.Length > 0 && args[0].StartsWith("net-cost", StringComparison.Ordinal))
    return NetCost.Run(args);
if (args.Length > 0 && args[0] == "client-frame")
    return Ostrelan.Bench.Rendering.ClientFrame.Run(args);
if (args.Length > 0 && args[0].StartsWith("server-frame", StringComparison.Ordinal))
    return ServerFrame.Run(args);
return Benchmarks(args);

// Apart, so BenchmarkDotNet loads only for its own runs: the server-frame child's resident memory is the server's,
// without the harness's assemblies.
[MethodImpl(MethodImplOptions.NoInlining)]
static int Benchmarks(string[] args)
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
