/*
 * Feeds argument arrays to ClientOptions.Parse and checks what comes back, without starting a
 * client. Accepted rows must yield options whose Launch part agrees with them on the queue and the
 * services address; refused rows must yield null and a telling error.
 */
namespace Ostrelan.Client.Tests;

/// <summary>The command line of a client that plays what the matchmaking queue finds, and of a profile's own data folder.</summary>
public sealed class QueueOptionsTests
{
    [Theory]
    [InlineData(new[] { "--queue" }, null, null)]
    [InlineData(new[] { "--queue", "--services", "http://127.0.0.1:24030/" }, "http://127.0.0.1:24030", null)]
    [InlineData(new[] { "--queue", "--profile", "2", "--headless" }, null, "2")]
    [InlineData(new[] { "--profile", "alt_1", "--practice" }, null, "alt_1")]
    public void Queue_and_profile_are_taken(string[] args, string? services, string? profile)
    {
        ClientOptions? options = ClientOptions.Parse(args, out string error);
        Assert.True(options is not null, error);
        Assert.Equal((services, profile), (options.Services, options.Profile));
        // Launch repeats these values, so a change to one copy must reach the other.
        Assert.Equal(options.Queue, options.Launch.Queue);
        Assert.Equal(services, options.Launch.Services);
    }

    [Theory]
    [InlineData(new[] { "--queue", "--match", "m.json", "--player", "a" }, "--queue finds its match itself")]
    [InlineData(new[] { "--queue", "--practice" }, "--queue finds its match itself")]
    [InlineData(new[] { "--queue", "--services", "http://example.com" }, "is not an https:// address")]
    [InlineData(new[] { "--profile", "../other" }, "must be a plain name")]
    [InlineData(new[] { "--profile", ".." }, "must be a plain name")]
    public void Queue_and_profile_options_that_cannot_hold_are_refused(string[] args, string expected)
    {
        Assert.Null(ClientOptions.Parse(args, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
