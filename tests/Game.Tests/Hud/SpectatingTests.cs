/*
 * Checks which characters the dead player's camera controls may follow, how next and previous step
 * through them, and which camera changes show the controls. The constructor joins the controls to
 * a camera target and to _own, a living soldier of team 1. Tests feed UpdateLivePlayers a list of
 * soldiers and a list of bots, then step. The chosen character shows both in the controls' Target
 * and in _pivot, which the controls drive.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Rezava.Camera.Modes;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>Whom the spectating screen follows, and when it shows.</summary>
public sealed class SpectatingTests : GameTest
{
    private readonly DeadCameraControls _controls;
    private readonly CameraTarget _pivot;
    private readonly DummyCharacterBehaviour _own;

    public SpectatingTests()
    {
        _pivot = new SceneObject("pivot").AddComponent<CameraTarget>();
        var canvas = RectTransform.Create("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        _controls = MatchScreenWidgets.Create(canvas).Spectating;
        _controls.CameraTarget = _pivot;
        _own = Character(Team.Team1);
        _controls.SetPlayer(_own);
    }

    private static DummyCharacterBehaviour Character(Team team, bool dead = false, bool ready = true)
    {
        var character = new SceneObject("character").AddComponent<DummyCharacterBehaviour>();
        character.SetComponents(null, null, null, null);
        character.SetTeam(team);
        if (dead)
            character.TakeDamage(0, 100, default, default, BodyPartType.Body, DamageType.Bullet);
        // Reflection also reaches a setter that is not public. With ready false the property keeps
        // its default.
        if (ready)
            typeof(DummyCharacterBehaviour).GetProperty(nameof(CharacterBehaviour.IsReady))!.SetValue(character, true);
        return character;
    }

    [Fact]
    public void Only_living_teammates_are_followed_soldiers_first_and_ready_bots_after()
    {
        DummyCharacterBehaviour a = Character(Team.Team1), enemy = Character(Team.Team2), fallen = Character(Team.Team1, dead: true);
        DummyCharacterBehaviour bot = Character(Team.Team1), unready = Character(Team.Team1, ready: false), enemyBot = Character(Team.Team2);

        // Of the soldiers only a remains: enemy is on the other team, _own is the player himself
        // and fallen is dead. Of the bots, enemyBot fails on team and unready on readiness.
        _controls.UpdateLivePlayers([enemy, _own, a, fallen], [enemyBot, unready, bot]);

        Assert.Equal([a, bot], _controls.LivePlayers);
    }

    [Fact]
    public void A_spectator_only_client_follows_either_team()
    {
        var canvas = RectTransform.Create("canvas 2");
        canvas.SceneObject.AddComponent<Canvas>();
        // Set before a second set of controls is created, since the constructor's were made before
        // the flag was set here. This set gets no player of its own, and both teams pass.
        PersistentData.IsSpectator = true;
        DeadCameraControls spectator = MatchScreenWidgets.Create(canvas).Spectating;
        DummyCharacterBehaviour a = Character(Team.Team1), b = Character(Team.Team2), bot = Character(Team.Team2);

        spectator.UpdateLivePlayers([a, b], [bot]);

        Assert.True(spectator.IsSpectator);
        Assert.Equal([a, b, bot], spectator.LivePlayers);
    }

    // Three teammates in list order: the first follow after the own death is A; next goes round, previous backwards.
    [Theory]
    [InlineData("next", "A")]
    [InlineData("next next", "B")]
    [InlineData("next next next", "C")]
    [InlineData("next next next next", "A")]
    [InlineData("next prev", "C")]
    [InlineData("next prev prev", "B")]
    public void Next_and_previous_go_round_the_live_teammates(string steps, string expected)
    {
        var named = new Dictionary<string, DummyCharacterBehaviour> { ["A"] = Character(Team.Team1), ["B"] = Character(Team.Team1), ["C"] = Character(Team.Team1) };
        // The steps depend on A, B and C being listed in that order; a dictionary that has had no
        // removals enumerates in insertion order in practice. From A, one step back wraps to C.
        _controls.UpdateLivePlayers(named.Values, []);
        foreach (string step in steps.Split(' '))
        {
            if (step == "next")
                _controls.FollowNextTarget();
            else
                _controls.FollowPrevTarget();
        }
        Assert.Same(named[expected], _controls.Target);
        Assert.Same(named[expected], _pivot.TargetAsCharacterBehaviour);
        Assert.Equal("SPECTATING: DUMMY", _controls.SpectatingUsername!.Content);
        Assert.True(_controls.rightButton!.Interactable && _controls.leftButton!.Interactable);
    }

    [Fact]
    public void With_one_teammate_the_buttons_are_off_and_with_none_the_last_target_stays()
    {
        DummyCharacterBehaviour a = Character(Team.Team1);
        _controls.UpdateLivePlayers([a], []);
        Assert.False(_controls.rightButton!.Interactable || _controls.leftButton!.Interactable);
        // The buttons are off with a single teammate, but the call itself still works and moves
        // the camera to him.
        _controls.FollowNextTarget();
        Assert.Same(a, _pivot.TargetAsCharacterBehaviour);

        _controls.UpdateLivePlayers([], []);
        // With an empty list both steps leave the target as it is.
        _controls.FollowNextTarget();
        _controls.FollowPrevTarget();
        Assert.Same(a, _pivot.TargetAsCharacterBehaviour);
    }

    [Fact]
    public void The_screen_comes_with_the_spectator_view_after_a_death_camera_and_goes_with_the_next_one()
    {
        Assert.False(_controls.Wrapper!.ActiveSelf);
        // The death camera alone does not show the controls; they come when it gives way to a
        // spectator mode and stay through the change from third to first person.
        _controls.OnChangeMode(null!, CameraMode.ThirdPerson, CameraMode.Dead);
        Assert.False(_controls.IsSpectating);

        _controls.OnChangeMode(null!, CameraMode.Dead, CameraMode.SpectatorThirdPerson);
        Assert.True(_controls.IsSpectating && _controls.Wrapper.ActiveSelf);
        _controls.OnChangeMode(null!, CameraMode.SpectatorThirdPerson, CameraMode.SpectatorFirstPerson);
        Assert.True(_controls.IsSpectating);

        _controls.OnChangeMode(null!, CameraMode.SpectatorFirstPerson, CameraMode.Dead);
        Assert.False(_controls.IsSpectating || _controls.Wrapper.ActiveSelf);
    }
}
