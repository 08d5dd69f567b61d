/*
 * Converts a trace to TraceLog's indexed form and prints ranked counts from its call stacks. Run
 * makes one pass over the events, tallies them in dictionaries, then prints each in descending
 * order, cut to a fixed number of rows. The focus argument picks the mode: "alloc" hands the open
 * log to Allocations, other text adds a table of the callers of matching methods, and null leaves
 * that table empty. Both passes build their call chains through Nth.
 */
using Microsoft.Diagnostics.Tracing.Etlx;

namespace Ostrelan.Bench.Net;

/// <summary>Sums the CPU samples of an EventPipe trace by method (self and inclusive), for a look at where time goes.</summary>
internal static class TraceSummary
{
    public static int Run(string path, string? focus = null)
    {
        var callers = new Dictionary<string, int>();
        string etlx = TraceLog.CreateFromEventPipeDataFile(path);
        using var log = new TraceLog(etlx);
        var self = new Dictionary<string, int>();
        var inclusive = new Dictionary<string, int>();
        int total = 0;
        if (focus == "alloc")
            return Allocations(log);
        foreach (var e in log.Events)
        {
            if (e.ProviderName != "Microsoft-DotNETCore-SampleProfiler")
                continue;
            TraceCallStack? stack = e.CallStack();
            if (stack is null)
                continue;
            // Samples of a thread outside managed code (waiting in the system, mostly) say nothing of our code.
            if (e.PayloadNames.Length > 0 && Convert.ToInt32(e.PayloadValue(0)) != 2)
                continue;
            total++;
            string top = stack.CodeAddress.FullMethodName;
            if (focus is not null)
            {
                // Goes from the innermost frame outwards and stops at the first match, so a
                // recursive method adds at most one chain per sample. A frame without a caller
                // ends the loop, as it has no chain to record.
                for (TraceCallStack? s = stack; s?.Caller is not null; s = s.Caller)
                {
                    if (!s.CodeAddress.FullMethodName.Contains(focus, StringComparison.Ordinal))
                        continue;
                    // Takes up to four frames above the match, without the match itself: for A
                    // called by B called by C, a match on A gives "B < C".
                    string chain = string.Join(" < ", Enumerable.Range(0, 4).Select(k => Nth(s, k + 1)).Where(n => n.Length > 0));
                    callers[chain] = callers.GetValueOrDefault(chain) + 1;
                    break;
                }
            }
            self[top] = self.GetValueOrDefault(top) + 1;
            // A fresh set per sample counts a recursive method once: the stack A, B, A adds 1 to A
            // and 1 to B, so no inclusive count exceeds total.
            var seen = new HashSet<string>();
            for (TraceCallStack? s = stack; s is not null; s = s.Caller)
            {
                string name = s.CodeAddress.FullMethodName;
                if (seen.Add(name))
                    inclusive[name] = inclusive.GetValueOrDefault(name) + 1;
            }
        }
        Console.WriteLine($"{total} samples");
        foreach ((string chain, int n) in callers.OrderByDescending(p => p.Value).Take(20))
            Console.WriteLine($"{n,6} {chain}");
        Console.WriteLine("-- self");
        foreach ((string name, int n) in self.OrderByDescending(p => p.Value).Take(45))
            Console.WriteLine($"{n,6} {name}");
        Console.WriteLine("-- inclusive");
        foreach ((string name, int n) in inclusive.OrderByDescending(p => p.Value).Take(60))
            Console.WriteLine($"{n,6} {name}");
        return 0;
    }

    // The runtime's allocation samples (one per ~100 KB allocated), by type and the first frames of the stack.
    private static int Allocations(TraceLog log)
    {
        var sites = new Dictionary<string, int>();
        int total = 0;
        foreach (var e in log.Events)
        {
            if (!e.EventName.Contains("AllocationTick", StringComparison.Ordinal))
                continue;
            total++;
            string type = e.PayloadByName("TypeName")?.ToString() ?? "?";
            TraceCallStack? stack = e.CallStack();
            // Starts at depth 0, so the innermost frame leads the chain, unlike the chains in Run.
            string chain = stack is null ? "(no stack)" : string.Join(" < ", Enumerable.Range(0, 6).Select(k => Nth(stack, k)).Where(n => n.Length > 0));
            string key = type + " @ " + chain;
            sites[key] = sites.GetValueOrDefault(key) + 1;
        }
        Console.WriteLine($"{total} allocation samples");
        foreach ((string site, int n) in sites.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"{n,6} {site}");
        return 0;
    }

    private static string Nth(TraceCallStack stack, int depth)
    {
        TraceCallStack? s = stack;
        for (int i = 0; i < depth && s is not null; i++)
            s = s.Caller;
        string name = s?.CodeAddress.FullMethodName ?? string.Empty;
        int paren = name.IndexOf('(');
        // Cuts "A.B(int)" to "A.B", which merges overloads within chains. Without a parenthesis
        // IndexOf gives -1 and the name stays whole, as does the empty name of a depth past the
        // root.
        return paren > 0 ? name[..paren] : name;
    }
}
