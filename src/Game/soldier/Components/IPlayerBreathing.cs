using VeskCo.Game.Character;

/// <summary>A soldier's breathing, which sways its aim.</summary>
public interface IPlayerBreathing : IYawEffector, IDisposable;
