/*
 * Checks when the automatic trigger shoots for the local soldier and when it holds back. A fake
 * shooter supplies the aim hit and counts the shots, while a fake enemy in the scene carries a
 * tagged head collider, so the starting state is a valid target 19 m away. Each test adjusts the
 * conditions, announces a local player through OnCreateLocalPlayer and passes times to Step, then
 * reads the shot count. Time is a plain argument, so no test waits for a real clock.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Controls;

public sealed class AutoShootTests : GameTest
{
    private sealed class Shooter : IAutoShootSoldier
    {
        public int Shots;
        public Collider? Aimed;
        public Vector3 AimPoint;

        public Team Team { get; set; } = Team.Team1;

        public Role Role { get; set; } = Role.Rifle;

        public bool IsScoped { get; set; }

        /// <summary>
        /// Standing at the origin makes the length of AimPoint the firing distance.
        /// </summary>
        public Vector3 Position => Vector3.Zero;

        public bool HasCameraTarget { get; set; } = true;

        /// <summary>
        /// The point is filled in either way; only a null collider turns the result into a miss.
        /// </summary>
        public bool TryGetAimHit(out Vector3 point, out Collider? collider)
        {
            point = AimPoint;
            collider = Aimed;
            return Aimed is not null;
        }

        public void Fire() => Shots++;
    }

    private sealed class Character : Behaviour, IAutoShootTarget
    {
        public Team Team { get; set; } = Team.Team2;

        public bool IsDead { get; set; }
    }

    private readonly Shooter _shooter = new();
    private readonly Character _enemy;

    public AutoShootTests()
    {
        _enemy = new SceneObject("Enemy").AddComponent<Character>();
        // The head is a child object and the Character sits on its parent, so a hit on this
        // collider must be traced upwards to learn the team and whether the target is dead.
        var part = new SceneObject("Head") { Tag = AutoShoot.BodyPartTag };
        part.Transform.SetParent(_enemy.Transform, false);
        _shooter.Aimed = part.AddComponent<SphereCollider>();
        _shooter.AimPoint = new Vector3(0f, 0f, 19f);
    }

    /// <summary>
    /// Announces the same shooter that the constructor received; announcing a different one would
    /// end the AutoShoot.
    /// </summary>
    private AutoShoot Start()
    {
        var autoShoot = new AutoShoot(_shooter) { GameLoaded = true, AutoShootOn = true };
        autoShoot.OnCreateLocalPlayer(_shooter);
        return autoShoot;
    }

    [Theory]
    [InlineData("19 m to a living enemy's body part", true)]
    [InlineData("exactly 20 m", true)]
    [InlineData("21 m", false)]
    [InlineData("a teammate", false)]
    [InlineData("a dead enemy", false)]
    [InlineData("an enemy's collider that is no body part", false)]
    [InlineData("a wall", false)]
    [InlineData("nothing", false)]
    [InlineData("as a sniper", false)]
    public void Fires_only_at_a_living_enemy_s_body_part_within_twenty_metres_and_never_for_a_sniper(string aim, bool fires)
    {
        switch (aim)
        {
            case "exactly 20 m": _shooter.AimPoint = new Vector3(0f, 0f, 20f); break;
            // Straight up instead of forward, so height counts towards the distance too.
            case "21 m": _shooter.AimPoint = new Vector3(0f, 21f, 0f); break;
            case "a teammate": _enemy.Team = _shooter.Team; break;
            case "a dead enemy": _enemy.IsDead = true; break;
            case "an enemy's collider that is no body part": _shooter.Aimed!.SceneObject.Tag = "Untagged"; break;
            // The wall bears the body part tag but has no Character above it, which shows that the
            // tag alone is not enough.
            case "a wall": _shooter.Aimed = new SceneObject("Wall") { Tag = AutoShoot.BodyPartTag }.AddComponent<BoxCollider>(); break;
            case "nothing": _shooter.Aimed = null; break;
            case "as a sniper": _shooter.Role = Role.Rezava; break;
        }
        using var autoShoot = Start();

        autoShoot.Step(1f);

        Assert.Equal(fires ? 1 : 0, _shooter.Shots);
    }

    /// <summary>
    /// A gap of 0.5 s fits the first row: shots at 0, 0.5 and 1.0, with 0.3, 0.49 and 0.8 refused.
    /// Scoped, shots at 0, 0.2 and 0.4 make the three.
    /// </summary>
    [Theory]
    [InlineData(false, "0 0.3 0.49 0.5 0.8 1.0", 3)]
    [InlineData(true, "0 0.1 0.2 0.3 0.4", 3)]
    public void Shots_are_spaced_by_the_burst_or_the_scoped_time_out(bool scoped, string times, int shots)
    {
        _shooter.IsScoped = scoped;
        using var autoShoot = Start();

        foreach (string t in times.Split(' '))
            autoShoot.Step(float.Parse(t, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(shots, _shooter.Shots);
    }

    [Fact]
    public void Nothing_fires_before_the_level_loads_without_a_camera_target_switched_off_or_after_death()
    {
        Settings.SetBool(AutoShoot.SettingKey, false);
        using var autoShoot = new AutoShoot(_shooter) { AutoShootOn = true };
        autoShoot.OnCreateLocalPlayer(_shooter);
        autoShoot.Step(0f);
        autoShoot.GameLoaded = true;
        autoShoot.Step(1f);
        Assert.Equal(0, _shooter.Shots);

        // From here one condition at a time blocks the shot, and the single shot at 4 shows that
        // nothing else was in the way.
        Settings.SetBool(AutoShoot.SettingKey, true); // takes effect during the match
        _shooter.HasCameraTarget = false;
        autoShoot.Step(2f);
        _shooter.HasCameraTarget = true;
        autoShoot.AutoShootOn = false;
        autoShoot.Step(3f);
        Assert.Equal(0, _shooter.Shots);
        autoShoot.AutoShootOn = true;
        autoShoot.Step(4f);
        Assert.Equal(1, _shooter.Shots);

        autoShoot.OnDead();
        autoShoot.Step(5f);
        Frame();
        Assert.Equal(1, _shooter.Shots);
    }

    /// <summary>
    /// The constructor's shooter and the announced one are different objects, so the instance
    /// disposes itself. The using statement then disposes it a second time, which must do no harm.
    /// </summary>
    [Fact]
    public void Another_soldier_turning_out_to_be_the_local_player_ends_it()
    {
        using var autoShoot = new AutoShoot(_shooter) { GameLoaded = true, AutoShootOn = true };

        autoShoot.OnCreateLocalPlayer(new Shooter());
        autoShoot.Step(1f);

        Assert.True(autoShoot.IsDisposed);
        Assert.Equal(0, _shooter.Shots);
    }
}
