using VeskCo.Models;

namespace VeskCo.Game.Character;

/// <summary>The soldier's unit parameters, adjusted for the soldier it plays.</summary>
public interface IPlayerParametersProvider
{
    bool HasCharacter { get; }

    PlayerCharacterData? Character { get; }

    float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false);
}
