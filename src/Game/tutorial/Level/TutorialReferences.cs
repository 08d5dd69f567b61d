using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// On the tutorial map's "Map Parameters" object: the two objects the look-around stages ask the player to aim at.
/// No behaviour.
/// </summary>
public sealed class TutorialReferences : Behaviour
{
    /// <summary>The scene object that carries this component on a tutorial map.</summary>
    public const string MapParametersName = "Map Parameters";

    public SceneObject? LeftTarget;

    public SceneObject? RightTarget;
}
