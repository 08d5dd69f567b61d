using BenchmarkDotNet.Running;
using Ostrelan.Bench.Net;

if (args.Length > 0 && args[0].StartsWith("net-cost", StringComparison.Ordinal))
    return NetCost.Run(args);
if (args.Length > 0 && args[0] == "client-frame")
    return Ostrelan.Bench.Rendering.ClientFrame.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
