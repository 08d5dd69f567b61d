namespace PlayFab;

/// <summary>Settings of the game-backend client; the title id chooses the backend title every call goes to.</summary>
public static class PlayFabSettings
{
    private static string _titleId = string.Empty;

    public static string TitleId
    {
        get => Volatile.Read(ref _titleId);
        set => Volatile.Write(ref _titleId, value ?? string.Empty);
    }
}
