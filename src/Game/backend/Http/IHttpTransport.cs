namespace VeskCo.Web;

/// <summary>
/// Sends HTTP requests for the backend clients. <see cref="Send"/> is called on the main thread and
/// <c>done</c> runs once on the main thread, at a later frame, with whatever ended the request.
/// </summary>
public interface IHttpTransport
{
    void Send(HttpCall call, Action<HttpAnswer> done);
}
