namespace VeskCo.Osk.Tutorial;

/// <summary>The basic training's three missions, in play order; the names go verbatim into stored keys and analytics.</summary>
public enum TutorialMissionKey
{
    None,
    MOVEMENT,
    SHOOTING,
    WIN,
}
