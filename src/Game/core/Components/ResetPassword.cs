using Ostrelan.Platform;

/// <summary>Placeholder of the password-reset screen. No behaviour.</summary>
public sealed class ResetPassword : Behaviour;
