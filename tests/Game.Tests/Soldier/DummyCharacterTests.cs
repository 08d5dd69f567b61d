/*
 * Checks that the dummy reports itself as a local scout player without a character, starts at 100
 * life, and answers a parameter query with the fallback it is given.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class DummyCharacterTests : GameTest
{
    [Fact]
    public void A_dummy_is_a_local_scout_player_whose_hits_only_lower_its_life()
    {
        var dummy = new SceneObject("thrower").AddComponent<DummyCharacterBehaviour>();
        dummy.SetComponents(null, null, null, null);
        dummy.SetTeam(Team.Team2);
        Assert.Equal(("Dummy", Team.Team2, Role.Scout, 100, false), (dummy.Name, dummy.Team, dummy.Role, dummy.Life, dummy.IsDead));
        Assert.Equal((true, true, false, false), (dummy.IsLocalPlayer, dummy.IsPlayer, dummy.IsNPC, dummy.HasCharacter));
        Assert.Equal(7.5f, dummy.GetParameterValue("speed", 7.5f));

        dummy.TakeDamage(4, 150, Vector3.Zero, Vector3.One, BodyPartType.Body, DamageType.Grenade);
        dummy.InflictStress(4, StressType.ByHit, 30);

        // A hit of 150 on 100 life leaves -50: the life is not held at zero, and a negative life
        // still counts as dead.
        Assert.Equal(-50, dummy.Life);
        Assert.True(dummy.IsDead);
        Assert.Null(dummy.PlayerStress);
        Assert.Empty(Errors);
    }
}
