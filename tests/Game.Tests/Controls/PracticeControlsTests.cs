/*
 * Plays an offline match from packed content to a fired shot. The test packs the repository's
 * content into a temporary folder, starts a practice game from it, and then alternates between
 * scripted input and engine steps until the soldier, the HUD or the weapon reaches the awaited
 * state. RunUntil does the waiting and fails with a message when real time runs out.
 */
using System.Numerics;
using Enums;
using Ostrelan.ContentBuild;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Practice;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>The combat HUD's controls over offline practice, as the client plays it: the real soldier and bots.</summary>
public sealed class PracticeControlsTests : GameTest
{
    private readonly ScriptedInput _hand = new();

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. A step
    /// advances the game by 1/30 s but sleeps only about a millisecond, and the limit counts real
    /// seconds, not game time.
    /// </summary>
    private static void RunUntil(Func<bool> condition, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            EngineLoop.Step(1f / 30f);
            Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        // These tables are shared instances that outlive the test, so they are loaded with an
        // empty list to keep the match's rows from later tests.
        foreach (VorlaData table in new VorlaData[] { Units.Instance, UnitParameters.Instance, Weapons.Instance, WeaponParameters.Instance })
            table.Load(new List<object?>());
        base.Dispose();
    }

    [Fact]
    public void A_tap_on_the_stance_button_crouches_the_soldier_and_auto_shoot_fires_at_a_bot_in_its_sights()
    {
        string output = Path.Combine(TempDir, "build");
        ContentPacker.Pack(RepositoryContent.Root, output, "b1");
        Input.Source = _hand;
        MatchCameraRig camera = MatchCameraRig.Create();
        MatchHud hud = MatchHud.Create();
        EngineObject.DontDestroyOnLoad(hud.SceneObject); // the map replaces the scene when it loads
        // Subscribed before the game starts, so that its load cannot be missed; the wait for the
        // HUD below depends on it.
        GameManager.OnLoadGame += _ => hud.SceneObject.SetActive(true);
        PracticeGame game = PracticeGame.StartOffline("outpost", OfflineContent.Find(output)!)!;
        try
        {
            camera.Bind(game.Container);
            RunUntil(() => PlayerBehaviour.instance is { IsReady: true }, 120, "the local soldier did not get ready");
            RunUntil(() => hud.SceneObject.ActiveSelf, 10, "the HUD did not show");
            PlayerBehaviour player = PlayerBehaviour.instance!;

            Vector2 button = SceneObject.FindObjectOfType<StancePanel>()!.GetComponent<RectTransform>()!.ScreenBounds.Center;
            _hand.SetTouch(0, button);
            // A step must pass between press and lift, or the touch would be gone before the
            // engine saw it.
            EngineLoop.Step(1f / 30f);
            _hand.ReleaseTouch(0);
            RunUntil(() => player.Stance == Stance.Crouch, 10, "the stance button did not crouch the soldier");

            var weapon = (PlayerWeapon)player.PlayerWeapon!;
            // Counts only bullets spawned from here on, so earlier shots cannot satisfy the wait.
            int shots = 0;
            weapon.OnSpawnBullet += (_, _) => shots++;
            NPCBehaviour bot = game.Bots!.Npcs.First(b => b.Team != player.Team);
            // This condition also acts: before each step it puts the bot back on the aim ray, so
            // neither its own walking nor a turn of the soldier takes it out of the sights.
            RunUntil(() =>
            {
                // Kept in the sights, ten metres out, its chest on the aim ray.
                (Vector3 pivot, Vector3 forward) = weapon.Pivot;
                bot.Transform.Position = pivot + forward * 10f - new Vector3(0f, 1.2f, 0f);
                return shots > 0;
            }, 30, "auto-shoot did not fire at the bot");
        }
        finally
        {
            // Runs after a failed wait too, so the match does not go on into other tests.
            game.Stop();
        }
    }
}
