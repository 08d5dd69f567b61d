using System.Collections;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;

namespace VeskCo.Osk.Managers;

/// <summary>The match-record calls the dedicated server makes to the Brantor service, with their retries and time-outs.</summary>
public sealed class BrantorMatchRecords : IGameRecordService, IMatchRecordService
{
    private readonly Func<Tavrin.API.Server> _server;

    public BrantorMatchRecords(Func<Tavrin.API.Server>? server = null) => _server = server ?? (() => Tavrin.API.Server.Brantor);

    public IPromise GameReady(string gameId)
    {
        var done = new Promise();
        CoroutineRunner.Run(Post("game/" + gameId + "/ready", null, -1, error => done.Resolve()));
        return done;
    }

    public IPromise<string> GameStart(string gameId, IReadOnlyDictionary<string, object?> body) => Record("game/" + gameId + "/start", body);

    public IPromise<string> GameEnd(string gameId, IReadOnlyDictionary<string, object?> body) => Record("game/" + gameId + "/end", body);

    private IPromise<string> Record(string path, IReadOnlyDictionary<string, object?> body)
    {
        var done = new Promise<string>();
        CoroutineRunner.Run(Post(path, body, 9, error => done.Resolve(error)));
        return done;
    }

    private IEnumerator Post(string path, IReadOnlyDictionary<string, object?>? body, int retries, Action<string> finished)
    {
        var request = new ServerRequest(_server(), "POST", path, body) { MaxRetries = retries, Timeout = 5f };
        yield return request.Send();
        finished(request.HadError ? (request.Error.Length > 0 ? request.Error : "request failed") : string.Empty);
    }
}
