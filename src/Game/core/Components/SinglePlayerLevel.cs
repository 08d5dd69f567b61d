using Ostrelan.Platform;

/// <summary>Marks the level of a single-player game. No fields, no behaviour.</summary>
public sealed class SinglePlayerLevel : Behaviour;
