using Ostrelan.Platform;

/// <summary>The loaded soldier model of a character; its scope point, animator and renderers come with the model's own work.</summary>
public sealed class PlayerModel : Behaviour;
