/*
 * Checks the layer between game code and the backend client with scripted answers, so both the
 * sent request and the handling of the reply can be inspected. A call goes from the wrapper
 * through PlayFabClient to the transport, and its reply waits until the test pumps. The payments
 * wrapper returns promises, while the general handler takes success and error callbacks.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The backend call wrappers: promises with typed errors, custom data carried through.</summary>
public sealed class CallWrapperTests : AccountTest
{
    [Fact]
    public void A_failed_purchase_rejects_with_the_backends_record()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Answer(404, """{"code":1102,"name":"UnknownOperation","message":"No operation \"StartPurchase\".","status":404}"""));
        var payments = new PaymentsPlayFabClientAPI(new PlayFabClient(transport, "http://backend.invalid/backend"));

        var started = payments.StartPurchase(new StartPurchaseRequest { Items = [new() { ItemId = "usa_1960_rifle", Quantity = 1 }] });
        Settle(started);

        // The backend's error record must survive the rejection: its message becomes the
        // exception's message and its status the HTTP code. The endpoint is the operation's name,
        // which is also what is appended to the base address to form the URL.
        Assert.Equal(PromiseState.Rejected, started.State);
        var error = Assert.IsType<PlayFabErrorException>(started.Error);
        Assert.Equal("No operation \"StartPurchase\".", error.Message);
        Assert.Equal(404, error.PlayFabError!.HttpCode);
        Assert.Equal("StartPurchase", error.PlayFabError.ApiEndpoint);
        Assert.Equal("http://backend.invalid/backend/StartPurchase", transport.Calls.Single().Url);
        Assert.Contains("\"Quantity\":1", transport.Calls.Single().Body, StringComparison.Ordinal);
    }

    [Fact]
    public void Custom_data_comes_back_except_from_the_display_name_call()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Answer(200, """{"data":{"DisplayName":"Ralf","Time":"2026-12-30T12:00:00.000Z"}}"""));
        var api = new PlayFabClientAPIHandler(new PlayFabClient(transport, "http://backend.invalid/backend"));
        var marker = new object();
        // Starts as "unset" so that the null check proves the callback ran and delivered null;
        // starting from null would pass even if it never ran.
        object? named = "unset", timed = null;

        api.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Ralf" }, r => named = r.CustomData, e => Assert.Fail(e.ErrorMessage), marker);
        api.GetTime(new GetTimeRequest(), r => timed = r.CustomData, e => Assert.Fail(e.ErrorMessage), marker);
        // Both answers are queued by now and one pump delivers them. The marker must come back as
        // the same object from GetTime, but not from the display-name call.
        Main.Pump();

        Assert.Null(named);
        Assert.Same(marker, timed);
    }

    [Fact]
    public void The_session_ticket_is_sent_after_a_log_in_but_never_with_one()
    {
        // Every answer carries a ticket, so the client holds T after the first log-in. The second
        // log-in shows that a held ticket is left out of a log-in request.
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Answer(200, """{"data":{"PlayFabId":"P","SessionTicket":"T"}}"""));
        var client = new PlayFabClient(transport, "http://backend.invalid/backend");
        var api = new PlayFabClientAPIHandler(client);
        api.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => { }, _ => { });
        Main.Pump();
        api.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => { }, _ => { });
        // Passes its own X-Authorization header to show that the client's ticket wins: T is sent
        // and "forged" is not.
        api.GetTime(new GetTimeRequest(), _ => { }, _ => { }, extraHeaders: new() { ["X-Authorization"] = "forged" });
        Main.Pump();

        Assert.True(api.IsClientLoggedIn());
        // One entry per call in sending order. SingleOrDefault gives null when the header is
        // absent and throws when it occurs twice, so the check also rules out a duplicate header.
        Assert.Equal([null, null, "T"], transport.Calls.Select(c => c.Headers.Where(h => h.Key == "X-Authorization").Select(h => h.Value).SingleOrDefault()));
    }
}
