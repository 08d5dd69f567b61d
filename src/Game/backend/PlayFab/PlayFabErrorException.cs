namespace PlayFab;

/// <summary>A failed backend call as an exception: the message is the backend's, the record is kept whole.</summary>
public sealed class PlayFabErrorException : Exception
{
    public PlayFabErrorException()
    {
    }

    public PlayFabErrorException(string message)
        : base(message)
    {
    }

    public PlayFabErrorException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public PlayFabErrorException(PlayFabError error)
        : base(error?.ErrorMessage)
    {
        PlayFabError = error;
    }

    /// <summary>The backend's error record, or null when the exception was not made from one.</summary>
    public PlayFabError? PlayFabError { get; }
}
