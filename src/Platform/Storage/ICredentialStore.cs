namespace Ostrelan.Platform;

/// <summary>
/// Named secrets of the user (account tokens), kept apart from the plain preferences so that other users
/// of the machine cannot read them. Main thread.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The text stored under <paramref name="name"/>, or null when there is none.</summary>
    string? Read(string name);

    /// <summary>Stores <paramref name="text"/> under <paramref name="name"/>, replacing what was there.</summary>
    void Write(string name, string text);

    /// <summary>Removes the entry; nothing happens when there is none.</summary>
    void Delete(string name);
}
