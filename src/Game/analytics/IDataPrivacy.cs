/// <summary>The analytics service's data-privacy facility: the address of the player's own privacy page.</summary>
public interface IDataPrivacy
{
    /// <summary>Answers once, with the page's address or a failure reason, on the main thread.</summary>
    void FetchPrivacyUrl(Action<string> onSuccess, Action<string> onFailure);
}
