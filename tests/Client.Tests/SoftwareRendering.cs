using System.Runtime.CompilerServices;

namespace Ostrelan.Client.Tests;

internal static class SoftwareRendering
{
    /// <summary>
    /// Under the virtual screen, Mesa's software renderer takes a thread per core; the window tests run beside
    /// the other test projects (timed process tests among them), so they keep to two.
    /// </summary>
    [ModuleInitializer]
    internal static void LimitThreads()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", "2");
    }
}
