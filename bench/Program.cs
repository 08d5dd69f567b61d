using BenchmarkDotNet.Running;
using Ostrelan.Bench.Match;
using Ostrelan.Bench.Net;

if (args.Length > 0 && args[0].StartsWith("net-cost", StringComparison.Ordinal))
    return NetCost.Run(args);
if (args.Length > 0 && args[0] == "client-frame")
    return Ostrelan.Bench.Rendering.ClientFrame.Run(args);
if (args.Length > 0 && args[0].StartsWith("server-frame", StringComparison.Ordinal))
    return ServerFrame.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
