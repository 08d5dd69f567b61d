using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.SharedModels;

namespace VeskCo.Playfab.Service;

/// <summary>One backend call as a promise: resolved with the result, rejected with the error record as a <see cref="PlayFabErrorException"/>.</summary>
public static class PlayFabPromises
{
    public static IPromise<TResult> Call<TRequest, TResult>(PlayFabClient client, string operation, TRequest request, object? customData, Dictionary<string, string>? extraHeaders)
        where TRequest : PlayFabRequestCommon
        where TResult : PlayFabResultCommon
    {
        var promise = new Promise<TResult>();
        client.Call<TRequest, TResult>(operation, request, result => promise.Resolve(result), error => promise.Reject(new PlayFabErrorException(error)), customData, extraHeaders);
        return promise;
    }
}
