using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The lower layer of movement on real physics: grounding, falling, sliding, uphill slow-down, the slope spring.</summary>
public sealed class SlopeMotorTests : GameTest
{
    private static Vector3 SlopeNormal(float degrees) =>
        new(0f, MathF.Cos(degrees * Rotations.Deg2Rad), -MathF.Sin(degrees * Rotations.Deg2Rad));

    [Theory]
    // slope, direction of travel, climbing factor, expected coefficient; the slope rises towards +z.
    [InlineData(30f, 0f, 0f, 1f, 1f, 0.6142857f)]
    [InlineData(35f, 0f, 0f, 1f, 1f, 0.55f)]
    [InlineData(70f, 0f, 0f, 1f, 1f, 0.1f)]
    [InlineData(80f, 0f, 0f, 1f, 1f, 0.1f)]
    [InlineData(30f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(30f, 0f, 0f, -1f, 1f, 1f)]
    [InlineData(30f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    // Half-way between across and straight up.
    [InlineData(35f, 1f, 0f, 1f, 1f, 0.775f)]
    public void Walking_uphill_slows_by_the_slope_s_steepness(float slope, float x, float y, float z, float climbing, float expected)
    {
        Assert.Equal(expected, SlopeUtils.GetSlopeCoeff(SlopeNormal(slope), new Vector3(x, y, z), climbing), 0.001f);
    }

    [Fact]
    public void The_slope_spring_settles_on_its_target_without_passing_it()
    {
        Vector3 slope = Vector3.UnitY;
        Vector3 rate = Vector3.Zero;
        Vector3 target = SlopeNormal(30f);
        float previous = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            slope = SlopeUtils.SmoothDamp(slope, target, ref rate, StableSlopeMotor.SlopeSmoothTime, 0.02f);
            float distance = Vector3.Distance(slope, target);
            Assert.True(distance <= previous + 1e-6f, $"step {i} moved away");
            previous = distance;
        }
        Assert.True(previous < 0.01f);

        // One long step (a prone turn of several ticks) lands on the target at most.
        Vector3 jump = SlopeUtils.SmoothDamp(Vector3.UnitY, target, ref rate, StableSlopeMotor.SlopeSmoothTime, 10f);
        Assert.True(Vector3.Distance(jump, target) < 0.01f);
    }

    [Fact]
    public void On_flat_ground_without_input_the_body_comes_to_rest_and_stays_grounded()
    {
        MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        using var rig = new MovementRig(new Vector3(0f, 0.05f, 0f));
        var joystick = new ScriptedMovement();
        var input = new MovementInputController(rig, rig.Controller);
        input.AddMovementControls(joystick);
        rig.Controller.RegisterVelocityEffector(new FixedEffector(4f));

        joystick.Move(Vector3.UnitZ, run: true);
        MovementRig.Run(1f);
        Assert.True(rig.Motor.IsGrounded);
        Assert.Equal(4f, rig.Motor.Velocity.Z, 0.05f);
        float moved = rig.Position.Z;
        Assert.InRange(moved, 2.5f, 4.2f);

        joystick.Stop();
        MovementRig.Run(1f);
        Assert.Equal(Vector3.Zero, rig.Motor.Velocity);
        // Easing by 30% of the rest each step: about 0.2 m to a stop.
        Assert.InRange(rig.Position.Z - moved, 0.1f, 0.5f);
        Assert.InRange(rig.Position.Y, -0.05f, 0.02f);
    }

    [Fact]
    public void A_fall_speeds_up_at_twice_gravity_to_50_m_s_and_lands_once()
    {
        MovementRig.Box("Floor", new Vector3(0f, -105f, 0f), new Vector3(40f, 10f, 40f));
        MovementRig.Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        using var rig = new MovementRig(new Vector3(0f, 0.02f, 0f));
        MovementRig.Run(0.2f);
        Assert.True(rig.Motor.IsGrounded, $"at {rig.Position}, falling {rig.Motor.FallingVelocity}");
        rig.Landings.Clear();

        // The ledge goes away: one second of free fall.
        EngineObject.Destroy(SceneObject.Find("Ledge")!);
        MovementRig.Run(1f);
        Assert.False(rig.Motor.IsGrounded);
        // The ledge goes at the end of the frame and its contact a step later.
        Assert.Equal(-19.6f, rig.Motor.FallingVelocity.Y, 1f);

        MovementRig.Run(2f);
        Assert.InRange(rig.Motor.FallingVelocity.Y, -50.4f, -50f);
        MovementRig.Run(2f);

        Assert.True(rig.Motor.IsGrounded);
        (Vector3 velocity, Vector3 lastGrounded) = Assert.Single(rig.Landings);
        Assert.InRange(velocity.Y, -50.4f, -45f);
        Assert.Equal(0f, lastGrounded.Y, 0.05f);
        Assert.Equal(Vector3.Zero, rig.Motor.FallingVelocity);
        Assert.InRange(rig.Position.Y, -100.2f, -99.9f);
    }

    [Fact]
    public void A_slope_steeper_than_45_degrees_slides_the_soldier_down_whatever_the_input()
    {
        // A 50° slope rising towards +z, its surface through the origin.
        Vector3 normal = SlopeNormal(50f);
        MovementRig.Box("Slope", -normal * 0.5f, new Vector3(20f, 1f, 40f), new Vector3(-50f, 0f, 0f));
        using var rig = new MovementRig(new Vector3(0f, 0.02f, 0f));
        var joystick = new ScriptedMovement();
        var input = new MovementInputController(rig, rig.Controller);
        input.AddMovementControls(joystick);
        rig.Controller.RegisterVelocityEffector(new FixedEffector(3f));
        joystick.Move(Vector3.UnitZ, run: true);

        MovementRig.Run(1.5f);
        float z = rig.Position.Z;
        MovementRig.Run(0.5f);

        Assert.True(rig.Motor.IsKnockedBack);
        Assert.InRange(rig.Motor.SlopeAngle, 45f, 55f);
        // About 4.2 m/s across the ground, downhill.
        Assert.InRange((z - rig.Position.Z) / 0.5f, 3.2f, 5f);
    }
}
