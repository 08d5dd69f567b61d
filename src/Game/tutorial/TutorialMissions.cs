/*
 * Holds the training's script as data and answers two questions about it: which number a stage has
 * and whether a mission was finished before. The constructor builds the three missions and numbers
 * their stages in one run across mission borders. Progress within a mission lives in the
 * TutorialMission objects, so each instance of this class starts with fresh ones. The completion
 * flags are static and live in the preferences, apart from that progress: saving a flag does not
 * advance a mission, and completing its stages does not save one.
 */
using Ostrelan.Platform;
using static TutorialStageKey;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The basic training's script: the three missions and their stages, built in code, the running step number of
/// each stage, and each mission's completion flag in the stored preferences ("tutorial_" + mission name, 1 when
/// done).
/// </summary>
public sealed class TutorialMissions
{
    public const string FlagPrefix = "tutorial_";

    // The splash pictures the tutorial's scene provides.
    public const string HowToHoldIcon = "HowToHoldIcon";
    public const string FocusIcon = "FocusIcon";
    public const string ProneIcon = "ProneIcon";
    public const string StressIcon = "StressIcon";
    public const string AutoshootIcon = "AutoshootIcon";
    public const string VictoryIcon = "VictoryIcon";

    /// <summary>
    /// Filled once in the constructor. A key used by two stages would keep the number of the later
    /// one.
    /// </summary>
    private readonly Dictionary<TutorialStageKey, int> _stageToNumber = new();

    public TutorialMissions()
    {
        Missions = [Movement(), Shooting(), Win()];
        // The count does not restart per mission: MOVEMENT has 5 stages and takes 0 to 4, SHOOTING
        // takes 5 to 13 and WIN 14 to 26. Inserting a stage shifts the numbers of the stages after
        // it.
        int number = 0;
        foreach (TutorialMission mission in Missions)
            foreach (TutorialMission.Stage stage in mission.Stages)
                _stageToNumber[stage.Key] = number++;
    }

    public IReadOnlyList<TutorialMission> Missions { get; }

    /// <summary>The stage's running number over all missions; 0 for a key no stage has (such as <see cref="RetryHold"/>).</summary>
    public int GetStepNumber(TutorialStageKey key) => _stageToNumber.GetValueOrDefault(key);

    /// <summary>
    /// The enum member's name becomes part of the key, as in "tutorial_MOVEMENT". Renaming a member
    /// would make flags stored under the old name unreadable.
    /// </summary>
    public static string FlagKey(TutorialMissionKey mission) => FlagPrefix + mission;

    /// <summary>Only a stored 1 counts as done.</summary>
    public static bool IsMissionCompleted(TutorialMissionKey mission) => Preferences.GetInt(FlagKey(mission), 0) == 1;

    public static void SaveCompletedMission(TutorialMissionKey mission)
    {
        Preferences.SetInt(FlagKey(mission), 1);
        // Save comes after SetInt so that the new flag is included in what is saved.
        Preferences.Save();
    }

    /// <summary>
    /// Takes the secondary text before the completion text, while the Stage constructor takes them
    /// the other way round. The call below swaps them back; both are strings, so the compiler would
    /// not notice a mix-up.
    /// </summary>
    private static TutorialMission.Stage S(TutorialStageKey key, string? primary, string? secondary = null, string? completion = null, string? splash = null) =>
        new(key, primary, completion, secondary, splash);

    /// <summary>
    /// The array order is the play order, because TutorialMission.CompleteStage accepts only the
    /// key of the current stage. A stage counts as a splash as soon as it names a picture, as
    /// HoldDevice does here.
    /// </summary>
    private static TutorialMission Movement() => new(TutorialMissionKey.MOVEMENT,
    [
        S(HoldDevice, "<size=85>Welcome to Basic Training!</size>", "<size=55>Hold your device as shown</size>", splash: HowToHoldIcon),
        S(Turn, "DRAG on the RIGHT HALF of the screen to control the camera", completion: "Nice!"),
        S(LookLeft, "Aim at the cable on your LEFT", "Your soldier aims where you look", "Alright!"),
        S(LookRight, "Aim at the tires on your RIGHT", "Your soldier aims where you look", "Great!"),
        S(TutorialStageKey.Run, "DRAG over the JOYSTICK to move", "Get to the firing range", "Awesome!"),
    ]);

    /// <summary>
    /// HoldingBreath has to stay directly before ReleaseToShoot for a failed hold to be repeated:
    /// with 4 stages done ReleaseToShoot is current, and UncompleteLastStage goes back to 3, which
    /// is HoldingBreath. HoldingCompletion has no main text and carries only the praise.
    /// </summary>
    private static TutorialMission Shooting() => new(TutorialMissionKey.SHOOTING,
    [
        S(Fire, "Destroy the targets", "TAP the fire button to shoot", "Nice shooting!"),
        S(Reload, "TAP the ammo counter to reload", completion: "Good!"),
        S(ScopeIn, "TAP the scope button to zoom in", completion: "Nice"),
        S(HoldingBreath, "While scoped, HOLD the fire button to steady your aim"),
        S(ReleaseToShoot, "Now RELEASE to fire!"),
        S(HoldingCompletion, null, completion: "Awesome!"),
        S(FocusScreen, "<size=85>Your shots will land within the circle bordered by your crosshair</size>",
            "<size=55>The longer you hold the fire button the more accurate you will be</size>", splash: FocusIcon),
        S(PracticeHolding, "Shoot the CENTRE of these targets to destroy them", "Remember to HOLD the fire button to steady your aim", "Great job!"),
        S(ScopeOut, "TAP the scope button again to zoom out", completion: "Great!"),
    ]);

    /// <summary>
    /// TutorialNPCs relies on this order. The rifleman starts aiming at SeeRifle and fires from
    /// KillFirst, and the sniper tracks the player only through the adjacent stages SeeRezava and
    /// Crawl.
    /// </summary>
    private static TutorialMission Win() => new(TutorialMissionKey.WIN,
    [
        S(Move, "Look left and move to the next waypoint"),
        S(SeeRifle, "You've been spotted by an enemy!"),
        S(ProneScreen, "<size=85>Go PRONE and SCOPE IN for more accuracy</size>", splash: ProneIcon),
        S(StanceToProne, "DOUBLE-TAP the stance button to go PRONE", completion: "Great!"),
        S(KillFirst, "Now defeat the enemy", "Remember to SCOPE IN for more accuracy", "Good job!"),
        S(StressScreen, "<size=85>Soldiers under fire will become STRESSED and\nfind it more difficult to aim</size>",
            "<size=55>STRESS is indicated by a red sphere around the soldier</size>", splash: StressIcon),
        S(SeeRezava, "A sniper has you in their sights!"),
        S(Crawl, "Crawl to cover", completion: "Close one!"),
        S(StanceToStand, "DOUBLE-TAP the stance button again to stand up", completion: "Nice!"),
        S(Flank, "Follow the waypoints to flank around the sniper's position", completion: "Alright!"),
        S(AutoShootScreen, "<size=85>When enemies are close, your rifleman will shoot automatically</size>", splash: AutoshootIcon),
        S(TutorialStageKey.AutoShoot, "Approach and aim at the enemy sniper to AUTO-SHOOT", completion: "Great job, Soldier!"),
        S(Ending, "<size=85>Congratulations! You've completed Basic Training</size>", "<size=55>Now let's battle real players!</size>",
            splash: VictoryIcon),
    ]);
}
