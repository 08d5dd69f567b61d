/*
 * Builds the standalone soldier without a server and checks his movement, parameters and pitch
 * limits. StandaloneCharacterScene.Build creates the soldier from a parameter asset or from null.
 * Movement tests press keys on a ScriptedInput and advance the game by fixed time steps through
 * Seconds, Tap and Walk; the others call the controller or its service directly.
 */
using Enums;
using Ostrelan.Game.Tests;
using Ostrelan.Platform;
using VeskCo.Game.Character.Standalone;
using VeskCo.Osk.Loading;

namespace Ostrelan.DevTools.Tests;

/// <summary>The standalone character scene played with injected keys, with no server.</summary>
public sealed class StandaloneCharacterTests : GameTest
{
    private readonly ScriptedInput _keys = new();

    /// <summary>
    /// Input.Source is static and is set before each test body, since xUnit creates a new instance
    /// of the class per test.
    /// </summary>
    public StandaloneCharacterTests() => Input.Source = _keys;

    /// <summary>
    /// Uses the fixed time step as the frame time, so that frames and physics steps keep the same
    /// pace and distances are repeatable.
    /// </summary>
    private static void Seconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += Time.FixedDeltaTime)
            Frame(Time.FixedDeltaTime);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a following tap of the same key counts
    /// as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.SetKey(key, true);
        Frame(Time.FixedDeltaTime);
        _keys.SetKey(key, false);
        Frame(Time.FixedDeltaTime);
    }

    /// <summary>
    /// Returns the distance gained along +Z. The half second after the release is included, so the
    /// soldier has time to stop before the next measurement.
    /// </summary>
    private float Walk(StandaloneCharacterController soldier, float seconds)
    {
        float z = soldier.Transform.Position.Z;
        _keys.SetKey(KeyCode.W, true);
        Seconds(seconds);
        _keys.SetKey(KeyCode.W, false);
        Seconds(0.5f);
        return soldier.Transform.Position.Z - z;
    }

    [Fact]
    public void The_soldier_walks_crouches_and_lies_down_slower_each_time()
    {
        var soldier = StandaloneCharacterScene.Build(StandaloneCharacterScene.DefaultParameters());
        Seconds(0.5f);

        float standing = Walk(soldier, 1f);
        Tap(KeyCode.Alpha2);
        Assert.Equal(Stance.Crouch, soldier.Stance);
        Seconds(1f);
        float crouched = Walk(soldier, 1f);
        Tap(KeyCode.Alpha3);
        Assert.Equal(Stance.Prone, soldier.Stance);
        // Gives the change of stance time to finish, so it does not eat into the measured walk.
        Seconds(1.5f);
        float prone = Walk(soldier, 1f);

        Assert.True(standing > 1f, $"standing it walked {standing} m");
        Assert.True(crouched > 0.2f && crouched < standing, $"crouched {crouched} m against {standing} m standing");
        Assert.True(prone > 0.05f && prone < crouched, $"prone {prone} m against {crouched} m crouched");
        Assert.InRange(soldier.Transform.Position.Y, -0.1f, 0.2f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_its_asset_the_soldier_logs_it_and_takes_the_built_in_speeds()
    {
        var soldier = StandaloneCharacterScene.Build(null);
        Assert.Contains(StandaloneCharacterController.NoParametersError, Errors);
        // Without an asset the lookup returns the default its caller passes in.
        Assert.Equal(1f, soldier.GetParameterValue("speed", 1f));
        Assert.Equal(0.66f, soldier.GetParameterValue("crouch_speed", 0.66f));
    }

    [Fact]
    public void A_name_given_twice_keeps_its_first_value_and_the_service_answers_from_the_asset()
    {
        var asset = new StandaloneSoldierServiceParameters { Parameters = [new("speed", 5f), new("speed", 2f), new("magnification", 2f)] };
        var service = new StandaloneSoldierService();
        service.Init(asset);

        Assert.Equal(5f, service.GetBaseParameterValue(null, "speed", 1f));
        Assert.Equal(7f, service.GetBaseParameterValue(null, "missing", 7f));
        Assert.Equal(0f, service.GetBaseWeaponParameterValue(null, "missing"));
        Assert.Single(Log.Lines, l => l.Message.Contains("\"speed\" is given twice"));
        // A second Init replaces the first asset, its magnification included, so the field of view
        // is that of an empty asset.
        service.Init(new StandaloneSoldierServiceParameters());
        Assert.Equal(46.7f, service.GetFieldOfView(null, 16f / 9f), 0.1f);
    }

    [Fact]
    public void The_pitch_is_clamped_by_the_stance_and_the_scope_stays_off()
    {
        var soldier = StandaloneCharacterScene.Build(StandaloneCharacterScene.DefaultParameters());
        bool? scoped = null;
        soldier.ChangeScoped += s => scoped = s;
        soldier.SetStance(Stance.Prone);
        soldier.SetPitch(40f);
        Assert.Equal(20f, soldier.Pitch);
        soldier.SetStance(Stance.Stand);
        // Standing up widens the limit but does not bring back the pitch that was cut: 40 became
        // 20 when prone and stays 20. Adding 30 then gives 50, which is cut to 45.
        Assert.Equal(20f, soldier.Pitch);
        soldier.AddPitch(30f);
        Assert.Equal(45f, soldier.Pitch);

        soldier.SetScoped(true);
        Assert.False(soldier.IsScoped);
        // The event must not be raised either, so listeners hear nothing of the refused scope.
        Assert.Null(scoped);
        Assert.Contains(Log.Lines, l => l.Message == StandaloneCharacterController.ScopeWarning);
    }
}
