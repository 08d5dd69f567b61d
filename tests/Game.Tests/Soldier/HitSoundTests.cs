using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The one-shots a hit plays: heard on the victim's own machine and on the shooter's, never on the server or by others.</summary>
public sealed class HitSoundTests : GameTest
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[22050], 1, 22050);

    [Fact]
    public void A_hit_plays_the_player_hit_for_its_victim_and_the_enemy_hit_for_its_shooter_and_a_kill_their_killed_sounds()
    {
        SoundManager.Ensure();
        var set = new SceneObject("In Game Sound").AddComponent<InGameSound>();
        set.PlayerHit = Clip("player_hit");
        set.PlayerKilled = Clip("player_killed");
        set.EnemyHit = Clip("enemy_hit");
        set.EnemyKilled = Clip("enemy_killed");
        AudioSource heard = set.SoundDesignAudioSource!;
        using var range = new SoldierRange(SoldierRange.FloorSpot);
        PlayerBehaviour bob = SoldierRange.Soldier(range.Session.ServerManager, "bob")!;
        // A death stops the breath's sounds on the shared set: in this one world that would cut the other machine's.
        foreach (NetworkManager peer in range.Peers)
        {
            SoldierRange.Soldier(peer, "alice")!.PlayerBreathing?.Dispose();
            SoldierRange.Soldier(peer, "bob")!.PlayerBreathing?.Dispose();
        }
        // Both clients share this world and this set: alice's machine hears the one, bob's the other.
        string[] Heard() => [.. heard.PlayingOneShots.Select(c => c.Name).Order(StringComparer.Ordinal)];

        range.OnServer.TakeDamage(bob.EntityId, 25, Vector3.One, Vector3.UnitY, BodyPartType.Arm, DamageType.Bullet);
        range.Run(0.2);
        Assert.Equal(["enemy_hit", "player_hit"], Heard());

        range.OnServer.TakeDamage(bob.EntityId, 100, Vector3.One, Vector3.UnitY, BodyPartType.Head, DamageType.Bullet);
        range.Run(0.2);
        Assert.Equal(["enemy_hit", "enemy_killed", "player_hit", "player_killed"], Heard());
    }
}
