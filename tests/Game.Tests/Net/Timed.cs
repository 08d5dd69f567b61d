namespace Ostrelan.Game.Tests.Net;

internal static class Timed
{
    /// <summary>Runs a synchronous network test body on a worker thread, so the test's Timeout can end it.</summary>
    public static Task Run(Action body) => Task.Run(body);
}
