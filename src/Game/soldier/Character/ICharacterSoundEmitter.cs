namespace VeskCo.Game.Character;

public interface ICharacterSoundEmitter
{
    /// <summary>None where nothing is heard (the dedicated server).</summary>
    IPlayerSound? PlayerSound { get; }
}
