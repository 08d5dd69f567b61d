using Ostrelan.Platform;

/// <summary>Marks the level of a single-player game. No fields, no behaviour.</summary>
public sealed class SinglePlayerLevel : Behaviour;

/// <summary>Placeholder of the password-reset screen. No behaviour.</summary>
public sealed class ResetPassword : Behaviour;

/// <summary>No members; kept for the scenes that name it.</summary>
public sealed class ResponseDelegate;
