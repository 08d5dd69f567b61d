using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>What a bare bot's weapon, bullets and breathing tell a running tutorial, through stages that record it.</summary>
public sealed class TutorialHookTests : GameTest
{
    private sealed class Stages : ITutorialStages
    {
        public readonly List<TutorialStageKey> Raised = new();
        public readonly List<Collider> Hits = new();

        public TutorialStageKey CurrentStageKey { get; set; }

        public void CheckHit(Collider collider) => Hits.Add(collider);
    }

    private readonly Stages _stages = new();
    private readonly NPCBehaviour _bot;

    public TutorialHookTests()
    {
        TutorialStages.Current = _stages;
        TutorialEvent.Event += _stages.Raised.Add;
        PersistentData.RunningTutorial = true;
        _bot = new DiContainer().InstantiateComponentOnNewSceneObject<NPCBehaviour>("bot");
        _bot.PlayerLife!.Life = 100;
    }

    // The stage the tutorial heard last, as a running tutorial hears it.
    private static void Complete(TutorialStageKey key)
    {
        PersistentData.RunningTutorial = true;
        TutorialEvent.Instance.Raise(key);
    }

    private PlayerWeapon Weapon()
    {
        var weapon = (PlayerWeapon)_bot.PlayerWeapon!;
        weapon.Arm();
        return weapon;
    }

    [Theory]
    [InlineData(true, TutorialStageKey.Fire, false)] // right after the fire stage the player must reload by hand
    [InlineData(true, TutorialStageKey.ScopeIn, true)]
    [InlineData(false, TutorialStageKey.Fire, true)]
    public void An_empty_magazine_reloads_itself_except_right_after_the_tutorial_s_fire_stage(bool running, TutorialStageKey completed, bool reloads)
    {
        Complete(completed);
        PersistentData.RunningTutorial = running;
        // The weapon's timers skip the reload when its owner holds it (see the fire-mode tests).
        Assert.Equal(!reloads, Weapon().HoldsAutomaticReload);
    }

    [Fact]
    public void The_first_reload_after_the_fire_stage_completes_the_reload_stage_once()
    {
        PlayerWeapon weapon = Weapon();
        Complete(TutorialStageKey.Fire);
        _stages.Raised.Clear();

        weapon.Reload();
        weapon.Reload();

        Assert.Equal([TutorialStageKey.Reload], _stages.Raised);
    }

    [Fact]
    public void A_shot_at_a_training_target_reports_it_and_stops_there()
    {
        var target = new SceneObject("Target") { Tag = RaycastBullet.TutorialTargetTag };
        var collider = target.AddComponent<BoxCollider>();
        target.Transform.Position = new Vector3(0f, 1f, 10f);

        RaycastBullet bullet = RaycastBullet.Fire(_bot, new Vector3(0f, 1f, 0f), Vector3.UnitZ)!;

        Assert.Equal([collider], _stages.Hits);
        Assert.Same(target, bullet.Hit.SceneObject);
    }

    [Theory]
    [InlineData(TutorialStageKey.HoldingBreath, true)]
    [InlineData(TutorialStageKey.ScopeIn, false)]
    public void A_steadied_hold_completes_the_breath_stage(TutorialStageKey stage, bool raised)
    {
        _stages.CurrentStageKey = stage;
        var breathing = new PlayerBreathing(_bot);
        breathing.Arm();
        _bot.SetScoped(true);
        breathing.StartHolding();

        // The tutorial's hold fills the precision at half a second; 0.6 of the default 0.5 threshold is passed after 0.6 s.
        float t = 0f;
        for (; t < 0.5f; t += 0.02f)
            breathing.Step(0.02f, t);
        Assert.Empty(_stages.Raised);
        for (; t < 0.8f; t += 0.02f)
            breathing.Step(0.02f, t);

        Assert.Equal(raised, _stages.Raised.Contains(TutorialStageKey.HoldingBreath));
        Assert.All(_stages.Raised, k => Assert.Equal(TutorialStageKey.HoldingBreath, k));
    }
}
