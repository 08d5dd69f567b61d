/*
 * Runs `WebRequest` against a small HTTP server made from a raw loopback socket. The constructor
 * starts the listener and its accept loop, and each connection is read up to the end of its
 * headers, then answered with the text in `_answer` or left hanging when that is null. Tests
 * therefore set `_answer` before they send, and step frames with `RunUntilDone` before they read a
 * result. `Dispose` cancels `_stop`, which ends the accept loop and the stalled connections.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ostrelan.Platform.Web;
using WebRequest = Ostrelan.Platform.Web.WebRequest;

namespace Ostrelan.Platform.Tests.Web;

/// <summary>Requests against a raw loopback socket that answers, or stalls, as each test asks.</summary>
public sealed class WebRequestTests : EngineTest
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written by the test and read by the server tasks, hence volatile. Null means stall, so a
    /// test that sets nothing gets no reply.
    /// </summary>
    private volatile string? _answer;

    public WebRequestTests()
    {
        _listener.Start();
        // Not awaited, because the loop runs until the test is disposed.
        _ = ServeAsync();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.json";

    private async Task ServeAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited either, so a stalled connection does not keep the next one from
                // being accepted.
                _ = AnswerAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            try
            {
                // The header end may be split over several reads, so the whole text so far is
                // searched after each one. A client that closes early gives a read of 0 bytes and
                // ends the exchange.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                        return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                var answer = _answer;
                if (answer is null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token); // stall until the test ends
                    return;
                }

                await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: `["é"]` has 5 characters but takes 6 bytes,
    /// and a length of 5 would cut off the closing bracket.
    /// </summary>
    private static string Answer(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>
    /// Completion is published by a frame, so frames must keep running here; after 10 s the test
    /// fails instead of hanging.
    /// </summary>
    private static void RunUntilDone(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the request did not end in time");
            Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Answer_becomes_visible_on_the_main_thread_at_a_frame()
    {
        _answer = Answer("200 OK", "[\"é\"]");
        var request = WebRequest.Get(Url);
        int calls = 0;
        int thread = -1;
        request.Completed += r =>
        {
            calls++;
            thread = Environment.CurrentManagedThreadId;
        };
        request.Send();
        // Gives the answer time to arrive over loopback while no frame runs, so the next check
        // shows that arrival alone does not complete the request.
        Thread.Sleep(200);
        Assert.False(request.IsDone); // not before the loop publishes it

        RunUntilDone(request);
        Assert.Equal(1, calls);
        Assert.Equal(MainThread.Id, thread);
        Assert.Equal(WebRequestResult.Finished, request.Result);
        Assert.True(request.IsSuccess);
        Assert.Equal("200 OK", request.StatusMessage);
        Assert.Equal("[\"é\"]", request.Text);

        // A handler added after completion must be called during the subscription itself, as no
        // further frame runs before the check.
        bool late = false;
        request.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void Error_status_is_an_answer_that_is_not_a_success()
    {
        _answer = Answer("404 Not Found", "{}");
        var request = WebRequest.Get(Url).Send();
        RunUntilDone(request);
        Assert.Equal(WebRequestResult.Finished, request.Result);
        Assert.False(request.IsSuccess);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("404 Not Found", request.StatusMessage);
    }

    [Fact]
    public void Stalled_request_times_out_or_is_aborted()
    {
        // `_answer` is still null, so neither request gets a reply. The first can only end by its
        // 0.2 s limit, well below the 10 s allowed by `RunUntilDone`, and the second by its abort.
        var slow = WebRequest.Get(Url, connectTimeoutSeconds: 5f, timeoutSeconds: 0.2f).Send();
        var aborted = WebRequest.Get(Url).Send();
        aborted.Abort();
        RunUntilDone(slow);
        RunUntilDone(aborted);
        Assert.Equal(WebRequestResult.TimedOut, slow.Result);
        Assert.Equal(WebRequestResult.Aborted, aborted.Result);
        Assert.False(slow.IsSuccess);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://127.0.0.1:1/nothing-listens")]
    public void Unusable_address_fails_with_its_exception(string url)
    {
        var request = WebRequest.Get(url).Send();
        RunUntilDone(request);
        Assert.Equal(WebRequestResult.Failed, request.Result);
        Assert.NotNull(request.Exception);
        Assert.Equal(string.Empty, request.StatusMessage);
    }

    public override void Dispose()
    {
        // Cancelling first lets the pending accept, reads and stalls end through the exceptions
        // that the server tasks catch.
        _stop.Cancel();
        _listener.Stop();
        base.Dispose();
    }
}
