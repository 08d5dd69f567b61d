/*
 * Drives the weapons through firing, reloading and the server's checking of shots, on frames of
 * 0.01 s. Armed builds a weapon with known timings and ties it to an Owner, which plays both the
 * soldier and the recoil handler. The weapon reports shots, reloads and sounds to the owner, which
 * records them. A reload request goes back from the owner to the weapon, so the two must be linked
 * before the first frame runs.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Combat;

/// <summary>The fire modes on the headless clock, against an owner that records what the weapon asks of it.</summary>
public sealed class WeaponFireTests : GameTest
{
    /// <summary>
    /// A key missing from the dictionary yields the weapon's own default, so a test states only the
    /// values it depends on.
    /// </summary>
    private sealed class Parameters(Dictionary<string, float> values) : IWeaponParameters
    {
        public float Get(string key, float defaultValue) => values.GetValueOrDefault(key, defaultValue);
    }

    /// <summary>
    /// The flags choose which role the process plays: Controls for the one that steers the soldier,
    /// Checks for a server judging a client's shots.
    /// </summary>
    private sealed class Owner : IWeaponOwner, IRecoilBehaviourHandler
    {
        public readonly List<Vector3> Shots = new();
        public readonly List<float> Reloads = new();
        public readonly List<WeaponSound> Sounds = new();
        public readonly List<(WeaponSound Sound, float At)> SoundTimes = new();
        public Weapon? Weapon;
        public bool Scoped;
        public float PitchValue;
        public float Yaw;
        public bool Controls = true;
        public bool Checks;

        public bool IsNPC { get; set; }

        public bool IsScoped => Scoped;

        public float Pitch => PitchValue;

        public float InputYaw => Yaw;

        public bool ControlsWeapon => Controls;

        public bool ChecksShots => Checks;

        public bool HoldsAutomaticReload { get; set; }

        public Vector3 WeaponPosition => Vector3.Zero;

        public Vector3 AimingDirection => Vector3.UnitZ;

        /// <summary>
        /// Zero keeps dispersion out of the recorded shots.
        /// </summary>
        public float DispersionRadius => 0f;

        public bool IsHit => false;

        public Vector3 HitPoint => Vector3.Zero;

        public IRecoilBehaviourHandler RecoilHandler => this;

        public void AnnounceShot(Vector3 position, Vector3 direction) => Shots.Add(direction);

        public void AnnounceReload(float seconds) => Reloads.Add(seconds);

        /// <summary>
        /// Relies on Weapon being set, which Armed does before it returns.
        /// </summary>
        public void RequestReload() => Weapon!.Reload();

        public void SpawnBullet(Vector3 position, Vector3 direction)
        {
        }

        public void PlayWeaponSound(WeaponSound sound)
        {
            Sounds.Add(sound);
            SoundTimes.Add((sound, Time.GameTime));
        }

        public float GetRandomVerticalRecoil() => 1f;

        public float GetRandomHorizontalRecoil() => 0f;

        public float MaxVerticalRecoil => 1f;

        public float MaxHorizontalRecoil => 0f;

        public bool IsFiring => Weapon?.IsFiring ?? false;

        /// <summary>
        /// Implemented explicitly because the IsScoped property already takes the name, and a C#
        /// class cannot have a property and a parameterless method both called that.
        /// </summary>
        bool IRecoilBehaviourHandler.IsScoped() => Scoped;

        public Stance GetStance() => Stance.Stand;

        public float GetPitch() => PitchValue;

        public void ApplyForceBack(float horizontal, float vertical) => PitchValue += vertical;
    }

    private static readonly EasingCurve Linear = new((0f, 0f), (1f, 1f));

    /// <summary>
    /// The defaults give a shot every 0.1 s, bursts of three and a one-second reload. Many expected
    /// counts and times below follow from these.
    /// </summary>
    private static (T Weapon, Owner Owner) Armed<T>(int magazine, float burst = 3f, float reload = 1f) where T : Weapon, new()
    {
        var owner = new Owner();
        T weapon = new SceneObject("soldier").AddComponent<T>();
        weapon.Init(new Parameters(new() { ["reshoot_time"] = 0.1f, ["magazine_size"] = magazine, ["reload_time"] = reload, ["burst_length"] = burst }));
        weapon.Arm(owner);
        // Chosen by weapon type, because only the burst recoil has the help that brings the view
        // back.
        weapon.RecoilBehaviour = weapon is BurstWeapon
            ? new BurstRecoilBehaviour(Linear, EasingCurve.Help)
            : new SingleFireRecoilBehaviour(Linear);
        if (weapon is BurstWeapon b)
            b.HelpRecoilTime = 0.2f;
        owner.Weapon = weapon;
        return (weapon, owner);
    }

    /// <summary>
    /// Runs whole frames until the time is reached. Rounding in the running sum can add a frame, so
    /// tests should not depend on the exact last frame.
    /// </summary>
    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.01f)
            Frame(0.01f);
    }

    [Fact]
    public void A_burst_fires_what_the_magazine_holds_and_the_empty_weapon_reloads_itself()
    {
        (BurstWeapon weapon, Owner owner) = Armed<BurstWeapon>(magazine: 2);

        weapon.Fire();
        // Long enough for two shots 0.1 s apart and the start of the reload, but too short for the
        // one-second reload to finish.
        Run(0.5f);

        Assert.Equal(2, owner.Shots.Count);
        Assert.Equal([1f], owner.Reloads);
        // The magazine is already full while the reload is still running: it is refilled at the
        // start, and only the timer holds back the next shot.
        Assert.Equal(2, weapon.Magazine);
        Assert.Contains(WeaponSound.ReloadRemoveClip, owner.Sounds);
    }

    [Fact]
    public void A_burst_reload_sounds_its_three_steps_at_their_fractions_of_the_reload_time()
    {
        (BurstWeapon weapon, Owner owner) = Armed<BurstWeapon>(magazine: 5, reload: 2f);
        float start = Time.GameTime;

        weapon.Reload();
        Run(2f);

        // Rounding to 0.1 s absorbs the frame length. With a 2 s reload the clip goes in at 0.676
        // s, read as 0.7, and the bolt follows at 1.384 s, read as 1.4.
        var steps = owner.SoundTimes.Select(s => (s.Sound, MathF.Round(s.At - start, 1))).ToArray();
        // The magazine out at once, in after 0.338 of the reload, the bolt after a further 0.354.
        Assert.Equal([(WeaponSound.ReloadRemoveClip, 0f), (WeaponSound.ReloadInsertClip, 0.7f), (WeaponSound.ReloadCock, 1.4f)], steps);
    }

    [Fact]
    public void A_scoped_burst_weapon_fires_single_shots_with_burst_recoil_and_help()
    {
        (BurstWeapon weapon, Owner owner) = Armed<BurstWeapon>(magazine: 10);
        owner.Scoped = true;

        weapon.Fire();
        Frame(0.01f);
        Frame(0.01f);
        // Read after two frames, while the kick still has the view above its start. Later the help
        // would have hidden it.
        Assert.True(owner.PitchValue < 0f);
        Run(1f);

        Assert.Single(owner.Shots);
        // The help brings the view back to where the burst began.
        Assert.Equal(0f, owner.PitchValue, 0.01f);
    }

    [Fact]
    public void Firing_is_refused_while_reshooting_or_reloading_and_a_reload_refills_at_once()
    {
        (BulletWeapon weapon, Owner owner) = Armed<BulletWeapon>(magazine: 5);

        weapon.Fire();
        Frame(0.01f);
        // Only 0.01 s after the first shot, well inside the 0.1 s between shots, so this call must
        // leave no trace.
        weapon.Fire();
        Frame(0.01f);
        Assert.Single(owner.Shots);

        weapon.Reload();
        Assert.Equal(5, weapon.Magazine);
        Run(0.5f);
        // Half a second into the one-second reload the full magazine does not help. The later call
        // comes at about 1.1 s and is accepted.
        weapon.Fire();
        Frame(0.01f);
        Assert.Single(owner.Shots);
        Run(0.6f);
        weapon.Fire();
        Frame(0.01f);
        Assert.Equal(2, owner.Shots.Count);
    }

    /// <summary>
    /// Each row starts with 0.2 s on the timer and runs 0.5 s. In the first, the timer ends, a new
    /// one-second reload begins and 0.3 s of it passes, leaving 0.7. In the second it stops at 0,
    /// and in the third it is untouched.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 0.7f)] // the process that controls the soldier (a bot on the server) reloads by itself
    [InlineData(false, true, false, 0f)] // the server's copy of a client's soldier counts down but waits for its owner
    [InlineData(false, false, false, 0.2f)] // any other copy leaves its timers to the state
    public void Timers_run_where_the_soldier_is_controlled_or_judged(bool controls, bool checks, bool reloadsItself, float left)
    {
        (BulletWeapon weapon, Owner owner) = Armed<BulletWeapon>(magazine: 1);
        owner.Controls = controls;
        owner.Checks = checks;
        // Set directly to skip the usual path of firing until empty, so no reload has been
        // announced when the run starts.
        weapon.Magazine = 0;
        weapon.ReloadTimer = 0.2f;

        Run(0.5f);

        Assert.Equal(left, weapon.ReloadTimer, 0.02f);
        Assert.Equal(reloadsItself, owner.Reloads.Count > 0);
    }

    [Fact]
    public void An_owner_that_holds_the_automatic_reload_keeps_its_empty_magazine_until_it_reloads_by_hand()
    {
        (BulletWeapon weapon, Owner owner) = Armed<BulletWeapon>(magazine: 1);
        owner.HoldsAutomaticReload = true;
        weapon.Fire();
        Run(1f);
        Assert.Equal((0, 0), (weapon.Magazine, owner.Reloads.Count));

        // Lifting the hold is enough: the empty weapon starts its reload within the next frames,
        // without another call to Fire.
        owner.HoldsAutomaticReload = false;
        Run(0.1f);
        Assert.Single(owner.Reloads);
    }

    [Fact]
    public void A_controlling_process_keeps_firing_through_its_reloads()
    {
        (BulletWeapon weapon, Owner owner) = Armed<BulletWeapon>(magazine: 3);
        owner.IsNPC = true;

        for (int i = 0; i < 300; i++)
        {
            weapon.Fire();
            Frame(0.01f);
        }

        // 3 s: shots every 0.1 s with a 1 s reload after each three.
        Assert.InRange(owner.Shots.Count, 8, 12);
        Assert.True(owner.Reloads.Count >= 2);
    }

    [Fact]
    public void The_server_banks_at_most_two_seconds_of_fire_and_counts_reloads_as_begun_earlier()
    {
        (BulletWeapon weapon, Owner owner) = Armed<BulletWeapon>(magazine: 100, reload: 2.5f);
        owner.Controls = false;
        owner.Checks = true;
        // Five idle seconds would be worth 50 shots if the credit had no limit.
        Run(5f);

        int accepted = 0;
        // No frame passes between the attempts, so what is accepted comes purely from saved time:
        // 2 / 0.1 = 20, plus the one that was ready.
        for (int i = 0; i < 40; i++)
            accepted += weapon.AcceptShot() == ShotRefusal.None ? 1 : 0;
        // One ready shot plus two seconds' worth at 0.1 s each.
        Assert.Equal(21, accepted);
        Assert.Equal(ShotRefusal.Early, weapon.AcceptShot());

        weapon.Magazine = 0;
        Assert.Equal(ShotRefusal.Empty, weapon.AcceptShot());
        weapon.AcceptReload();
        Assert.Equal(100, weapon.Magazine);
        // Of the 2.5 s reload only 1 s is left, so the server treats it as begun 1.5 s before the
        // report came in.
        Assert.Equal(1f, weapon.ReloadTimer, 0.001f);
        Assert.Equal(ShotRefusal.Reloading, weapon.AcceptShot());
    }

    [Fact]
    public void A_dispersed_shot_stays_within_the_circle()
    {
        for (int i = 0; i <= 10; i++)
        {
            // With the last argument at 1 the shot lies on the rim, 3 from the aim wherever the
            // third argument puts it. At 0, below, the direction comes back unchanged.
            Vector3 shot = Weapon.Disperse(Vector3.UnitZ, 3f, i / 10f, 1f);
            Assert.Equal(3f, ShotGeometry.Angle(Vector3.UnitZ, shot), 0.05f);
        }
        Assert.Equal(Vector3.UnitZ, Weapon.Disperse(Vector3.UnitZ, 3f, 0.3f, 0f));
    }
}
