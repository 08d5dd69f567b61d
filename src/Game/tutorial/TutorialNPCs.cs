/*
 * Creates the two enemies in a coroutine once the player is known, then drives them from two
 * sides. StartingStage reacts to the script by moving a bot, starting its aiming loop or pointing
 * the edge arrow at it. The bots' Hit and Killed events come back to handlers that restore life,
 * send the rifleman prone or raise the key that ends a stage. The loops and hit handlers also read
 * Tutorial.currentStageKey, so that key must be up to date when a stage starts. The coroutines run
 * on this behaviour and are stopped when it is destroyed.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using static TutorialStageKey;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The WIN mission's two scripted enemies: a rifleman who spots the player, aims and from the kill stage on
/// fires every 2 s, going prone when hit; and a prone sniper who scopes and aims, unhurt until the auto-shoot
/// stage. Their deaths are the stages' events; each vanishes 3 s after dying. Main thread.
/// </summary>
public sealed class TutorialNPCs : Behaviour
{
    public static readonly Vector3 firstNPCSpawn = new(95f, 0f, 95f);
    public static readonly Vector3 firstNPCPosition = new(109f, 4.15f, 99.35f);
    public static readonly Vector3 secondNPCSpawn = new(97.5f, 0f, 106f);
    public static readonly Vector3 secondNPCPosition = new(110.852f, 3.15f, 109.08f);

    public const float FireInterval = 2f;
    public const float AimAbovePlayer = 1.5f;
    public const float RemoveAfter = 3f;

    /// <summary>
    /// Must be set before the bots are created, since creation waits for the player but not for the
    /// factory. Without it both bots stay null and a warning is logged for each.
    /// </summary>
    public ITutorialBotFactory? Factory;
    public ITutorialPlayer? localPlayer;
    public ITutorialOffscreenIndicator? OffscreenIndicator;

    public ITutorialBot? firstNpcBehaviour { get; private set; }

    public ITutorialBot? secondNpcBehaviour { get; private set; }

    public void CreateShootingNPCs() => StartCoroutine(CreateNPCs());

    private IEnumerator CreateNPCs()
    {
        // The player's position is passed to the factory with each bot, so nothing is created
        // until there is a player.
        while (localPlayer is null)
            yield return null;
        yield return null;
        firstNpcBehaviour = Create(firstNPCSpawn, rifle: true);
        if (firstNpcBehaviour is { } rifle)
        {
            rifle.Hit += FirstNpcHit;
            rifle.Killed += FirstNpcKilled;
        }

        yield return null;
        secondNpcBehaviour = Create(secondNPCSpawn, rifle: false);
        if (secondNpcBehaviour is { } sniper)
        {
            sniper.Hit += SecondNpcHit;
            sniper.Killed += SecondNpcKilled;
            // The sniper is put prone one second after creation, not in the same frame.
            yield return new WaitForSeconds(1f);
            sniper.SetProne(true);
        }
    }

    private ITutorialBot? Create(Vector3 position, bool rifle)
    {
        // Without a player the second point lies one unit along z from the spawn, for example (95,
        // 0, 96) for the rifleman, so the two points never coincide for lack of a player.
        ITutorialBot? bot = Factory?.Create(position, localPlayer?.Position ?? position + Vector3.UnitZ, rifle);
        if (bot is null)
            PlatformLog.LogWarning("Basic training: the " + (rifle ? "rifle" : "sniper") + " bot could not be created");
        return bot;
    }

    public Vector3? GetFirstNPCHeadPosition() => firstNpcBehaviour?.HeadPosition;

    public Vector3? GetSecondNPCHeadPosition() => secondNpcBehaviour?.HeadPosition;

    public void StartingStage(TutorialStageKey stageKey)
    {
        switch (stageKey)
        {
            // The guard skips the case when the bot does not exist, and nothing repeats it later.
            // Creation therefore has to be over before this stage starts.
            case SeeRifle when firstNpcBehaviour is { } rifle:
                rifle.MoveTo(firstNPCPosition);
                StartCoroutine(FirstNPCFire(rifle));
                break;
            case KillFirst:
                // A missing rifleman gives null here, which clears the arrow.
                Point(firstNpcBehaviour?.SceneObject);
                break;
            case SeeRezava when secondNpcBehaviour is { } sniper:
                sniper.MoveTo(secondNPCPosition);
                StartCoroutine(SecondNPCScope(sniper));
                break;
            case TutorialStageKey.AutoShoot when secondNpcBehaviour is { } sniper:
                sniper.SetProne(false);
                Point(sniper.SceneObject);
                break;
        }
    }

    // It aims from the start; it fires only in the kill stage, every 2 s (at once if it has aimed that long).
    private IEnumerator FirstNPCFire(ITutorialBot rifle)
    {
        // Timing starts with the aiming, not with the kill stage. If aiming starts at 10 s and
        // KillFirst at 11.5 s, the first shot falls in the first frame after 12 s.
        float last = Time.GameTime;
        while (!rifle.IsDead)
        {
            if (localPlayer is { } player)
                rifle.AimTo(player.HeadPosition + new Vector3(0f, AimAbovePlayer, 0f));
            if (Time.GameTime - last > FireInterval && Tutorial.currentStageKey == KillFirst)
            {
                rifle.Fire();
                last = Time.GameTime;
            }

            yield return null;
        }
    }

    private IEnumerator SecondNPCScope(ITutorialBot sniper)
    {
        sniper.SetScoped(true);
        // The "or" belongs to the stage pattern, so a dead sniper ends the loop in either stage.
        // The loop also ends for good at the first check that finds another stage.
        while (!sniper.IsDead && Tutorial.currentStageKey is SeeRezava or Crawl)
        {
            if (localPlayer is { } player)
                sniper.AimTo(player.HeadPosition);
            yield return null;
        }
    }

    public void FirstNpcHit()
    {
        if (firstNpcBehaviour is not { IsDead: false } rifle)
            return;
        // In these two stages a hit is undone, so the rifleman is not worn down before the fight.
        // A hit that kills is not undone, because the check above returns for a dead bot.
        if (Tutorial.currentStageKey is StanceToProne or SeeRifle)
            rifle.RestoreLife();
        else if (!rifle.IsProne)
            StartCoroutine(ProneWhenReady(rifle));
    }

    private static IEnumerator ProneWhenReady(ITutorialBot bot)
    {
        // The prone order is held back until the bot reports ready, checked once per frame.
        while (!bot.IsReady)
            yield return null;
        bot.SetProne(true);
    }

    public void FirstNpcKilled()
    {
        if (firstNpcBehaviour is not { } rifle)
            return;
        // The key is raised at once, while the body stays for RemoveAfter seconds.
        TutorialEvent.Instance.Raise(KillFirst);
        StartCoroutine(DestroyNPC(rifle));
        rifle.Hit -= FirstNpcHit;
        rifle.Killed -= FirstNpcKilled;
    }

    public void SecondNpcHit()
    {
        if (secondNpcBehaviour is { IsDead: false } sniper && Tutorial.currentStageKey != TutorialStageKey.AutoShoot)
            sniper.RestoreLife();
    }

    public void SecondNpcKilled()
    {
        if (secondNpcBehaviour is not { } sniper)
            return;
        // The stage ends 1 s after the death and the body goes after 3 s, so the two waits run
        // side by side in separate coroutines.
        StartCoroutine(RaiseLater(TutorialStageKey.AutoShoot, 1f));
        StartCoroutine(DestroyNPC(sniper));
        sniper.Hit -= SecondNpcHit;
        sniper.Killed -= SecondNpcKilled;
    }

    private static IEnumerator RaiseLater(TutorialStageKey key, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        TutorialEvent.Instance.Raise(key);
    }

    private IEnumerator DestroyNPC(ITutorialBot bot)
    {
        // The arrow is cleared before the wait, so it does not point at a dead bot.
        Point(null);
        yield return new WaitForSeconds(RemoveAfter);
        bot.Destroy();
    }

    private void Point(SceneObject? target)
    {
        if (OffscreenIndicator is not null)
            OffscreenIndicator.Target = target;
    }

    protected override void OnDestroy()
    {
        // Stopping the coroutines first keeps a pending raise or aiming loop from running on. The
        // bot properties are not cleared on death, so Destroy can reach a bot that DestroyNPC has
        // already removed.
        StopAllCoroutines();
        localPlayer = null;
        firstNpcBehaviour?.Destroy();
        secondNpcBehaviour?.Destroy();
    }
}
