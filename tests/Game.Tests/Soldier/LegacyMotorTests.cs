/*
 * Puts a soldier with the older motor on simple boxes and checks how it slides, falls, is rescued
 * and turns. Each test places its ground first, builds the rig just above it, and then advances
 * the physics, by MovementRig.Run for a stretch of time or by EngineLoop.Step for a single step.
 * Positions and motor state are read only after those steps, and each test disposes its rig at the
 * end.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The older motor in the controller's place, on real physics scenes.</summary>
public sealed class LegacyMotorTests : GameTest
{
    /// <summary>
    /// Unit normal of a plane rising towards +z: 30 degrees gives about (0, 0.866, -0.5), leaning
    /// back against the climb.
    /// </summary>
    private static Vector3 SlopeNormal(float degrees) =>
        new(0f, MathF.Cos(degrees * Rotations.Deg2Rad), -MathF.Sin(degrees * Rotations.Deg2Rad));

    /// <summary>
    /// The joystick starts idle, so the soldier gets no input until the test calls Move. The caller
    /// owns the rig and must dispose it.
    /// </summary>
    private static (MovementRig Rig, ScriptedMovement Joystick) Rig(Vector3 position, float speed = 3f)
    {
        var rig = new MovementRig(position, legacyMotor: true);
        var joystick = new ScriptedMovement();
        new MovementInputController(rig, rig.Controller).AddMovementControls(joystick);
        rig.Controller.RegisterVelocityEffector(new FixedEffector(speed));
        return (rig, joystick);
    }

    [Theory]
    // slope rising towards +z, input up the slope → slides down (else climbs)
    [InlineData(50f, true, true)]
    [InlineData(50f, false, true)]
    [InlineData(55f, true, true)]
    [InlineData(30f, true, false)]
    public void Any_slope_above_45_degrees_slides_the_soldier_down_whatever_its_footing(float degrees, bool input, bool slides)
    {
        Vector3 normal = SlopeNormal(degrees);
        // The box is 1 m thick, so moving its centre half a metre against the normal makes its
        // upper face pass through the origin, right under the rig's start.
        MovementRig.Box("Slope", -normal * 0.5f, new Vector3(20f, 1f, 40f), new Vector3(-degrees, 0f, 0f));
        var (rig, joystick) = Rig(new Vector3(0f, 0.05f, 0f));
        using var _ = rig;
        if (input)
            joystick.Move(Vector3.UnitZ, run: true);

        // The first second lets the body land and get moving; only the half second after it is
        // measured.
        MovementRig.Run(1f);
        float z = rig.Position.Z;
        MovementRig.Run(0.5f);

        Assert.IsType<LegacyMotor>(rig.Controller.Motor);
        if (slides)
            Assert.True(rig.Position.Z < z - 0.5f, $"z went from {z} to {rig.Position.Z}");
        else
            Assert.True(rig.Position.Z > z + 0.3f, $"z went from {z} to {rig.Position.Z}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_below_minus_50_m_is_put_back_on_the_ground_above_where_it_last_stood(bool groundThere)
    {
        var floor = MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var (rig, _) = Rig(new Vector3(2f, 0.05f, 3f));
        using var __ = rig;
        // The soldier has to stand first, since the rescue goes by the place where it last stood.
        MovementRig.Run(0.5f);
        Assert.True(rig.LegacyMotor.IsGrounded);
        if (!groundThere)
            floor.SetActive(false);

        rig.Body!.Position = new Vector3(2f, -60f, 3f);
        rig.Body.Velocity = new Vector3(0f, -30f, 0f);
        // One step is enough for the rescue. Both velocities are cleared even when no ground is
        // found and the body stays below.
        EngineLoop.Step(Time.FixedDeltaTime);

        Assert.Equal(Vector3.Zero, rig.LegacyMotor.Velocity);
        Assert.Equal(Vector3.Zero, rig.LegacyMotor.FallingVelocity);
        if (groundThere)
            Assert.InRange(rig.Position.Y, 0f, 0.15f);
        else
            Assert.True(rig.Position.Y < -50f);
    }

    [Fact]
    public void Without_contacts_for_more_than_two_steps_the_ground_set_empties_and_the_soldier_falls()
    {
        var floor = MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var (rig, _) = Rig(new Vector3(0f, 0.05f, 0f));
        using var __ = rig;
        MovementRig.Run(0.5f);
        Assert.True(rig.LegacyMotor.IsGrounded);

        // Gone without an exit event.
        floor.SetActive(false);
        // Has to last longer than two physics steps, or the old contacts would still count as
        // ground.
        MovementRig.Run(0.2f);

        Assert.Equal(0, rig.LegacyMotor.GroundContacts);
        Assert.False(rig.LegacyMotor.IsGrounded);
        Assert.True(rig.LegacyMotor.FallingVelocity.Y < 0f);
        Assert.True(rig.Position.Y < 0f);
    }

    [Fact]
    public void The_heading_eases_half_way_to_the_input_each_step()
    {
        MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var (rig, _) = Rig(new Vector3(0f, 0.05f, 0f));
        using var __ = rig;
        MovementRig.Run(0.2f);

        rig.Controller.ForceSetYaw(90f);
        var yaws = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Stepped singly so that each yaw can be sampled. Half of what remains is added each
            // time: 0 + 45, then + 22.5, then + 11.25.
            EngineLoop.Step(Time.FixedDeltaTime);
            yaws.Add(Rotations.ToEuler(rig.Object.Transform.Rotation).Y);
        }

        Assert.Equal(45f, yaws[0], 1f);
        Assert.Equal(67.5f, yaws[1], 1f);
        Assert.Equal(78.75f, yaws[2], 1f);
    }
}
