using System.Reflection;
using Ostrelan.Platform.Promises;
using VeskCo.Osk.Managers;
using VeskCo.Utils;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>
/// A transport the test answers: each call goes to <see cref="Answer"/>, whose reply ends it at once; a null
/// reply keeps it open (the service is silent). Records every call.
/// </summary>
public sealed class HeldTransport : IHttpTransport
{
    public List<HttpCall> Calls { get; } = new();

    public Func<HttpCall, HttpAnswer?> Answer { get; set; } = _ => null;

    public void Send(HttpCall call, Action<HttpAnswer> done)
    {
        Calls.Add(call);
        if (Answer(call) is { } reply)
            done(reply);
    }

    public IEnumerable<HttpCall> Of(string method) => Calls.Where(c => c.Method == method);

    public static Dictionary<string, object?> Body(HttpCall call) =>
        PlainJson.TryDecode(call.Body, out var value) && value is Dictionary<string, object?> body ? body : new();

    public static HttpAnswer Json(string body) => HttpAnswer.Answer(200, body, "OK");

    public static HttpAnswer Error(string error, int code = 1) => HttpAnswer.Answer(500, $$"""{"error":"{{error}}","code":{{code}}}""", "Internal Server Error");

    /// <summary>A heartbeat answer holding these messages ("t", "id", "p" {}).</summary>
    public static HttpAnswer Messages(params (string Type, int Id)[] messages) =>
        Json("{\"m\":[" + string.Join(',', messages.Select(m => PlainJson.Encode("{\"t\":\"" + m.Type + "\",\"id\":" + m.Id + ",\"p\":{}}"))) + "]}");
}

/// <summary>Records what the presence client hands its handler.</summary>
public sealed class RecordingHandler : IOrlunHandler
{
    public List<string> Events { get; } = new();

    public void OnConnected() => Events.Add("connected");

    public void OnDisconnected() => Events.Add("disconnected");

    public void HandleMessage(string type, IReadOnlyDictionary<string, object?> payload) => Events.Add("message " + type);
}

/// <summary>A match phase the test sets.</summary>
public sealed class SetPhase : IMatchPhase
{
    public bool IsPastMain { get; set; }

    public bool IsConnectingOrPlaying { get; set; }
}

/// <summary>
/// The account service as the presence and queue clients ask it: its id, whether another account is linked,
/// whether it is banned, and the log-outs asked of it. Every other call answers its default.
/// </summary>
public class AccountStub : DispatchProxy
{
    public string AccountId { get; set; } = "ACCOUNT1";

    public bool Linked { get; set; }

    public bool Banned { get; set; }

    public List<(bool Preserve, bool Unlink)> Logouts { get; } = new();

    public static (IAccountManagementService Service, AccountStub Stub) Create()
    {
        var service = Create<IAccountManagementService, AccountStub>();
        return (service, (AccountStub)(object)service);
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
    {
        nameof(IAccountManagementService.GetAccountId) => AccountId,
        nameof(IAccountManagementService.IsAnyAccountLinked) => Linked,
        nameof(IAccountManagementService.CheckForUserBan) => Promise<bool>.Resolved(Banned),
        nameof(IAccountManagementService.Logout) => Logout((bool)args![0]!, (bool)args[1]!),
        _ => method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null,
    };

    private IPromise Logout(bool preserve, bool unlink)
    {
        Logouts.Add((preserve, unlink));
        return Promise.Resolved();
    }
}
