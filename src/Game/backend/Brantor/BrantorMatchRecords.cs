using System.Collections;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The match-record calls the dedicated server makes to the Brantor service at the data service's address,
/// with their retries and time-outs.
/// </summary>
public sealed class BrantorMatchRecords : IGameRecordService, IMatchRecordService
{
    private readonly Func<string> _baseAddress;

    public BrantorMatchRecords(Func<string>? baseAddress = null) => _baseAddress = baseAddress ?? (() => DataSettings.DataService);

    public IPromise GameReady(string gameId)
    {
        var done = new Promise();
        CoroutineRunner.Run(Post(GamePath(gameId, "ready"), null, ServerRequest.MAX_RETRIES_INFINITE, _ => done.Resolve()));
        return done;
    }

    public IPromise<string> GameStart(string gameId, IReadOnlyDictionary<string, object?> body) => Record(GamePath(gameId, "start"), body);

    public IPromise<string> GameEnd(string gameId, IReadOnlyDictionary<string, object?> body) => Record(GamePath(gameId, "end"), body);

    // The id comes from the start-up settings or the matchmaker: it goes into the path as one segment.
    private static string GamePath(string gameId, string call) => "game/" + Uri.EscapeDataString(gameId) + "/" + call;

    private IPromise<string> Record(string path, IReadOnlyDictionary<string, object?> body)
    {
        var done = new Promise<string>();
        CoroutineRunner.Run(Post(path, new Dictionary<string, object?>(body), 9, error => done.Resolve(error)));
        return done;
    }

    private IEnumerator Post(string path, Dictionary<string, object?>? body, int retries, Action<string> finished)
    {
        var request = ServerRequest.Post(_baseAddress().TrimEnd('/') + "/" + path, body);
        request.MaxRetries = retries;
        request.Timeout = 5f;
        yield return request.Send();
        finished(request.HadError ? request.Error is { Length: > 0 } error ? error : "the request failed" : string.Empty);
    }
}
