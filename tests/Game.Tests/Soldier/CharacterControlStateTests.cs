/*
 * Checks the soldier's pitch, stance and scope and how its state is copied to another soldier.
 * Soldiers come from a dependency container as components on new scene objects. Most tests drive
 * one soldier through its setters, while the copy test writes one soldier into a NetworkData
 * buffer and reads it into a second.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform.DI;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The control state a soldier shares with movement, animation and controls, and its state pieces.</summary>
public sealed class CharacterControlStateTests : GameTest
{
    private readonly DiContainer _container = new();

    private PlayerBehaviour NewSoldier() => _container.InstantiateComponentOnNewSceneObject<PlayerBehaviour>("soldier");

    [Fact]
    public void Pitch_keeps_within_the_stance_s_limit_when_it_is_set()
    {
        PlayerBehaviour soldier = NewSoldier();
        soldier.SetPitch(60f);
        Assert.Equal(45f, soldier.Pitch);

        soldier.SetStance(Stance.Prone);
        Assert.Equal(45f, soldier.Pitch);
        // The stance change alone left the pitch at 45, outside the prone limit. The next pitch
        // change applies it: 45 - 1 = 44 is cut to 20.
        soldier.AddPitch(-1f);
        Assert.Equal(20f, soldier.Pitch);
        soldier.SetPitch(-90f);
        Assert.Equal(-20f, soldier.Pitch);
    }

    [Fact]
    public void Stance_and_scope_events_are_raised_only_on_a_change()
    {
        PlayerBehaviour soldier = NewSoldier();
        var stances = new List<Stance>();
        var scopes = new List<bool>();
        soldier.StanceChanged += stances.Add;
        soldier.ChangeScoped += scopes.Add;

        // The repeated calls ask for the state already held, so the second of each pair must raise
        // nothing.
        soldier.SetStance(Stance.Crouch);
        soldier.SetStance(Stance.Crouch);
        soldier.SetScoped(true);
        soldier.SetScoped(true);
        Frame();
        soldier.PlayerLife!.Life = 0;
        // The death sequence runs on the process's routine runner.
        Frame();

        Assert.Equal([Stance.Crouch], stances);
        // Death takes the soldier off its scope.
        Assert.Equal([true, false], scopes);
    }

    [Fact]
    public void A_dead_copy_keeps_its_place_and_aim_and_stops_its_legs()
    {
        PlayerBehaviour writer = NewSoldier();
        writer.Transform.Position = new Vector3(3f, 0f, 4f);
        writer.SetPitch(10f);
        writer.CharacterController!.ForceSetYaw(50f);
        writer.PlayerAnimation!.VelocityX = 3f;
        // Both soldiers are dead before the copy, and their values differ, so each check below
        // shows whose value survived.
        writer.PlayerLife!.Life = 0;
        PlayerBehaviour reader = NewSoldier();
        reader.Transform.Position = new Vector3(-1f, 0f, -1f);
        reader.SetPitch(5f);
        reader.CharacterController!.ForceSetYaw(20f);
        reader.PlayerAnimation!.VelocityX = 1f;
        reader.PlayerLife!.Life = 0;

        var data = new NetworkData(2048);
        writer.DoWriteState(data);
        reader.DoReadState(data);

        // The reader must consume exactly what was written even though it ignores part of it, or
        // whatever followed in the buffer would be read from the wrong place.
        Assert.Equal(data.WritePointer, data.ReadPointer);
        Assert.Equal(new Vector3(-1f, 0f, -1f), reader.LerpPosition);
        // Pitch stays at the reader's own 5, not the writer's 10. The leg speed takes neither 3
        // nor 1 but is set to zero.
        Assert.Equal((5f, 0f), (reader.Pitch, reader.PlayerAnimation.VelocityX));
        Assert.Equal(20f, reader.CharacterController.InputYaw, 0.01f);
    }

    [Fact]
    public void The_end_of_the_match_takes_every_soldier_off_its_scope()
    {
        PlayerBehaviour soldier = NewSoldier();
        Frame();
        soldier.SetScoped(true);

        // The soldier is not passed in, so it has to react to the match ending by itself.
        MatchLifecycle.Ended(new Match.FakeMatch());

        Assert.False(soldier.IsScoped);
    }
}
