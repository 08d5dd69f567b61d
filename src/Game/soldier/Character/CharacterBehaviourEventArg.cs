namespace VeskCo.Game.Character;

/// <summary>An event argument that names a soldier: the base of the life, breathing and spotting arguments.</summary>
public class CharacterBehaviourEventArg : EventArgs
{
    private readonly CharacterBehaviour _characterBehaviour;

    public CharacterBehaviourEventArg(CharacterBehaviour characterBehaviour) => _characterBehaviour = characterBehaviour;

    public CharacterBehaviour GetCharacterBehaviour() => _characterBehaviour;
}
