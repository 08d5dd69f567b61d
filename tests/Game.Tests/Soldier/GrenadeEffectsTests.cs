/*
 * Feeds a client's GrenadeAbility the throw and explosion messages a server would send, then looks
 * at what appears in the grenade and explosion pools. The constructor makes the pools before the
 * ability, and a test that needs sounds adds its clips before calling Throw. Throw and Explode
 * only deliver a message; time passes only in Frame or RunSeconds. The second class needs no
 * messages: it fires the offline scout's ability directly and steps frames until its grenade is
 * gone.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Combat.Ability;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Network;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>What a client sees and hears of a grenade, driven by the server's throw and explosion messages.</summary>
public sealed class GrenadeEffectsTests : GameTest
{
    /// <summary>
    /// Handed to the pools while still empty. A test adds clips to this same instance afterwards,
    /// so it must not be replaced.
    /// </summary>
    private readonly GrenadeAudioClips _throwClips = new();
    private readonly GrenadeAudioClips _blastClips = new();
    private readonly GrenadeAbility _client;
    private readonly FakeOwner _thrower;

    public GrenadeEffectsTests()
    {
        SoundManager.Ensure();
        AbilityPools.CreatePools(_throwClips, _blastClips, null);
        _thrower = new SceneObject("Thrower").AddComponent<FakeOwner>();
        var entity = new FakeEntity { Owner = _thrower };
        _client = new GrenadeAbility(AbilityRows.Model(), entity, FakeHost.Client());
        // The ability needs its entity to be constructed, so the link back from the entity can
        // only be set afterwards.
        entity.Ability = _client;
        Frame();
    }

    /// <summary>
    /// Silent mono audio in which only the length matters: 1.5 s becomes 33,075 samples at 22,050 a
    /// second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 22050)], 1, 22050);

    private void Throw()
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        GrenadeAbility.WriteThrow(data, new Vector3(0f, 1.6f, 0f), Vector3.UnitZ, 32f, 18f);
        // The buffer just written is also the one read, so reading has to begin again at its
        // start.
        data.ReadPointer = 0;
        _client.ReceiveCustomAbilityData(data);
    }

    private void Explode(Vector3 at)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        GrenadeAbility.WriteExplosion(data, at, 8f);
        data.ReadPointer = 0;
        _client.ReceiveCustomAbilityData(data);
    }

    /// <summary>
    /// Returned objects stay in the list, so a test can still find a grenade here after it has been
    /// switched off. The list is empty until something is first taken from the pool, and Single
    /// fails the test if no pool, or more than one, has the id.
    /// </summary>
    private static SceneObject[] Pooled(string id) =>
        SceneObject.FindObjectOfType<GlobalObjectPooler>()!.GetComponentsInChildren<ObjectPooler>(true)
            .Single(p => p.PooledObjectId == id).PooledObjects.ToArray();

    private static void RunSeconds(double seconds)
    {
        // Counts 60 frames to a second, so 0.95 s is 57 frames. Rounding keeps a product that
        // lands just under a whole number from losing a frame.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            Frame();
    }

    [Fact]
    public void Grenade_and_blast_return_to_their_pools_only_when_the_sphere_and_the_sound_have_finished()
    {
        // Longer than the sphere's fade on purpose, so that the two endings can be told apart.
        _blastClips.Clips.Add(Clip("blast", 1.5f));
        Throw();
        SceneObject grenade = Assert.Single(Pooled(GrenadeAbility.GrenadePoolId));
        RunSeconds(0.6);
        Assert.True(grenade.GetComponent<VisualGrenade>()!.IsFlying);
        Assert.True(grenade.Transform.Position.Z > 5f, "The grenade does not fly its path.");
        RunSeconds(0.6);

        Explode(grenade.Transform.Position);
        SceneObject blast = Assert.Single(Pooled(VisualGrenade.ExplosionPoolId));
        Assert.True(blast.ActiveSelf);
        RunSeconds(0.95);
        // The sphere has faded; the sound still plays.
        Assert.Equal(0f, blast.GetComponent<VisualGrenadeExplosion>()!.ExplosionMaterial!.Color.A, 2);
        Assert.True(grenade.ActiveSelf && blast.ActiveSelf);
        // Now 1.65 s after the explosion, past the end of the 1.5 s clip, so nothing holds either
        // object out of its pool any longer.
        RunSeconds(0.7);
        Assert.False(grenade.ActiveSelf);
        Assert.False(blast.ActiveSelf);
    }

    [Fact]
    public void A_grenade_whose_explosion_never_comes_returns_to_its_pool_after_ten_seconds()
    {
        Throw();
        SceneObject grenade = Assert.Single(Pooled(GrenadeAbility.GrenadePoolId));
        // The two runs stop at 9.8 s and 10.2 s, one on each side of the ten-second limit.
        RunSeconds(9.8);
        Assert.True(grenade.ActiveSelf);
        RunSeconds(0.4);
        Assert.False(grenade.ActiveSelf);
        Assert.Empty(Pooled(VisualGrenade.ExplosionPoolId));
    }

    [Fact]
    public void A_blast_without_sounds_completes_with_its_sphere()
    {
        Throw();
        RunSeconds(0.5);
        SceneObject grenade = Pooled(GrenadeAbility.GrenadePoolId)[0];
        Explode(grenade.Transform.Position);
        // With a clip, both objects were still active 0.95 s after the explosion; without one, 0.9
        // s is already enough for them to go back.
        RunSeconds(0.9);
        Assert.False(grenade.ActiveSelf);
        Assert.False(Pooled(VisualGrenade.ExplosionPoolId)[0].ActiveSelf);
    }

    [Theory]
    [InlineData(Team.Team1, true)]
    [InlineData(Team.Team2, false)]
    public void The_trail_shows_the_team_colours_for_the_local_side_and_the_enemy_colours_for_the_other(Team thrower, bool own)
    {
        _thrower.Team = thrower;
        Throw();
        var grenade = Pooled(GrenadeAbility.GrenadePoolId)[0].GetComponent<VisualGrenade>()!;
        // No local soldier here, so the local side is none: set it as a local player of team 1 would.
        grenade.SetLocalTeam(Team.Team1);
        // The throw by message ran before the local team was set, so the grenade is thrown again
        // with the team known. A Team2 thrower against local Team1 must then give the enemy
        // gradient.
        grenade.Throw(Vector3.Zero, Vector3.UnitZ, 32f, 18f, 10f, thrower);
        Assert.Same(own ? grenade.TeamTrailGradient : grenade.EnemyTrailGradient, grenade.Trail!.ColorGradient);
    }

    [Fact]
    public void The_throw_sound_plays_at_the_thrower_and_stops_at_the_explosion()
    {
        _throwClips.Clips.Add(Clip("throw", 0.4f));
        Throw();
        var sound = Pooled(GrenadeAbility.GrenadePoolId)[0].GetComponent<AuditoryGrenadeThrow>()!;
        SceneObject source = sound.AudioSourceObject!;
        Assert.Equal(new Vector3(0f, 1.6f, 0f), source.Transform.Position);
        Assert.Equal((10f, 1f), (source.GetComponent<AudioSource>()!.MaxDistance, source.GetComponent<AudioSource>()!.SpatialBlend));
        Assert.True(source.ActiveSelf);
        // No frame has run since the throw, so the 0.4 s clip cannot have ended by itself; only
        // the explosion can have switched the source off.
        Explode(new Vector3(0f, 0f, 10f));
        Assert.False(source.ActiveSelf);
    }

    [Fact]
    public void Malformed_grenade_data_is_dropped_without_showing_anything()
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        // The message breaks off after a single NaN. It has to be rejected before a grenade is
        // taken, which the empty pool shows, and without an exception reaching the caller.
        data.Write(0, 0, 1);
        data.Write(float.NaN);
        data.ReadPointer = 0;
        _client.ReceiveCustomAbilityData(data);
        Assert.Empty(Pooled(GrenadeAbility.GrenadePoolId));
    }
}

/// <summary>The offline scout's grenade: thrown, flown and exploded with no network, and shown by its own effects.</summary>
public sealed class OfflineScoutGrenadeTests : GameTest
{
    [Fact]
    public void The_offline_scout_throws_its_one_grenade_which_explodes_and_is_shown()
    {
        SoundManager.Ensure();
        AbilityPools.CreatePools(new GrenadeAudioClips(), new GrenadeAudioClips(), null);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 8f);
        // Centred at z 8 and 0.5 deep, so its near face stands at z 7.75.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        var scout = new MockScoutAbilityNetworkEntity();
        Frame();

        scout.RequestFireTrigger(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Inactive, scout.State);
        Assert.NotNull(SceneObject.FindObjectOfType<VisualGrenade>(true));
        // Stops as soon as the grenade is gone, and after 120 frames at the latest, so a grenade
        // that never explodes fails the next assertion instead of hanging the test.
        for (int i = 0; i < 120 && scout.GrenadeAbilityInstance.Grenade is not null; i++)
            Frame();

        Assert.Null(scout.GrenadeAbilityInstance.Grenade);
        Assert.NotNull(SceneObject.FindObjectOfType<VisualGrenadeExplosion>(true));
        Assert.Equal(0, scout.GrenadeAbilityInstance.Charges);
        Assert.Empty(Errors);
    }
}
