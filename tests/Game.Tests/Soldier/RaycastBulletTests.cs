/*
 * Fires single bullets through a small scene and checks what they strike, the dust they raise, the
 * lives they leave alone and the enemy they count as aimed at. The constructor sets up the shooter
 * and the wall, and each test adds soldiers with Bot and gives them something to hit with Body.
 * Shoot then resolves the whole flight at once, so the bullet's Hit and GetTarget can be read
 * straight after; only the dust needs frames to pass.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// One bullet's hit search and aimed target among bare bots, with nothing networked: the shooter at the origin
/// faces +z, a wall stands 30 m ahead, and whatever a case places lies between.
/// </summary>
public sealed class RaycastBulletTests : GameTest
{
    private readonly NPCBehaviour _shooter;

    public RaycastBulletTests()
    {
        _shooter = Bot("shooter", Team.Team1, Vector3.Zero);
        var wall = new SceneObject("Wall");
        // One metre thick and centred on z = 30.5, so the face towards the shooter lies at exactly
        // 30, where the puff is expected.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
        wall.Transform.Position = new Vector3(0f, 0f, 30.5f);
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so the container is ready when the
    /// constructor makes the shooter, although it is declared below it.
    /// </summary>
    private readonly DiContainer _container = new();

    /// <summary>
    /// Sets the life to 100 explicitly so the bot counts as living; tests that need a dead one set
    /// it to 0 afterwards. A bot has no collider until Body gives it one.
    /// </summary>
    private NPCBehaviour Bot(string name, Team team, Vector3 position)
    {
        NPCBehaviour bot = _container.InstantiateComponentOnNewSceneObject<NPCBehaviour>(name);
        bot.SetTeam(team);
        bot.PlayerLife!.Life = 100;
        bot.Transform.Position = position;
        return bot;
    }

    /// <summary>
    /// Hangs a 0.6 by 2 by 0.4 m box under the soldier. At a local height of 1 it spans 0 to 2 m,
    /// so a level shot from 1 m meets its middle; at 3 it spans 2 to 4 and the shot passes below.
    /// </summary>
    private static SceneObject Body(CharacterBehaviour soldier, Vector3 localPosition, string tag = RaycastBullet.BodyPartTag)
    {
        var body = new SceneObject("Body") { Tag = tag };
        body.Transform.SetParent(soldier.Transform, false);
        body.Transform.LocalPosition = localPosition;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.4f);
        return body;
    }

    private RaycastBullet Shoot(Vector3 direction) => RaycastBullet.Fire(_shooter, new Vector3(0f, 1f, 0f), direction)!;

    [Theory]
    [InlineData("own body", "Wall")]
    [InlineData("friend", "friend")]
    [InlineData("dead enemy", "dead enemy")]
    [InlineData("too many of its own", null)]
    public void The_shot_stops_at_the_first_thing_struck_but_its_own_shooter(string between, string? stoppedBy)
    {
        // Present in every case, right where the shot starts, so the search has to get past the
        // shooter's own part before anything else.
        Body(_shooter, new Vector3(0f, 1f, 0f));
        switch (between)
        {
            case "friend":
                Body(Bot("friend", Team.Team1, new Vector3(0f, 0f, 10f)), new Vector3(0f, 1f, 0f));
                break;
            case "dead enemy":
                NPCBehaviour dead = Bot("dead enemy", Team.Team2, new Vector3(0f, 0f, 10f));
                Body(dead, new Vector3(0f, 1f, 0f));
                dead.PlayerLife!.Life = 0;
                break;
            // The boxes are 0.4 m deep and 0.5 m apart, so each is a separate strike. They reach
            // to z = 15.5, well short of the wall, so giving up among them leaves no hit at all.
            case "too many of its own":
                // Thirty more of the shooter's own parts along the path: the search gives up on the 31st cast.
                for (int i = 1; i <= 31; i++)
                    Body(_shooter, new Vector3(0f, 1f, i * 0.5f));
                break;
        }

        RaycastBullet bullet = Shoot(Vector3.UnitZ);

        // A null name stands for the search giving up: no hit, and the log line checked at the end
        // appears only then.
        Assert.Equal(stoppedBy is not null, bullet.HasHit);
        if (stoppedBy is not null)
            Assert.Equal(stoppedBy, bullet.Hit.Collider!.GetComponentInParent<CharacterBehaviour>()?.SceneObject.Name ?? bullet.Hit.SceneObject!.Name);
        Assert.Equal(stoppedBy is null, Log.Lines.Any(l => l.Message.Contains("TOO MANY ITERATIONS")));
    }

    [Theory]
    [InlineData("Untagged", false)]
    [InlineData(RaycastBullet.BarrierTag, false)]
    [InlineData(RaycastBullet.BodyPartTag, true)]
    public void A_strike_on_the_level_throws_up_a_short_puff_where_it_struck_and_a_body_none(string wallTag, bool body)
    {
        SceneObject wall = SceneObject.Find("Wall")!;
        wall.Tag = wallTag;
        // The enemy's box stands in front of the wall, so the bullet never reaches the wall and no
        // dust may appear.
        if (body)
            Body(Bot("enemy", Team.Team2, new Vector3(0f, 0f, 10f)), new Vector3(0f, 1f, 0f));

        Shoot(Vector3.UnitZ);
        BulletDust[] puffs = SceneObject.FindObjectsOfType<BulletDust>();

        if (body)
        {
            Assert.Empty(puffs);
            return;
        }
        BulletDust dust = Assert.Single(puffs);
        Assert.InRange(dust.Transform.Position.Z, 29.9f, 30.1f);
        Assert.True(dust.PuffRenderer!.Enabled);
        // The barrier must raise dust in the colour of heavy metal. For the untagged wall the
        // puff's present colour is taken, which serves as the starting alpha for the fade below.
        Color expected = wallTag == RaycastBullet.BarrierTag ? BulletDust.ColourOf(MaterialType.HeavyMetal) : dust.PuffRenderer.Material!.Color;
        Assert.Equal(expected.R, dust.PuffRenderer.Material!.Color.R);
        // Read before time advances, so that the growth after 0.2 s has something to be compared
        // with.
        float size = dust.PuffRenderer.Transform.LocalScale.X;
        Frame(0.2f);
        Assert.True(dust.PuffRenderer.Transform.LocalScale.X > size);
        Assert.True(dust.PuffRenderer.Material.Color.A < expected.A);
        // Silent here, so the puff's end returns it to the pool.
        Frame(0.2f);
        Frame(0.2f);
        Assert.False(dust.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_client_s_bullet_never_changes_a_life()
    {
        NPCBehaviour enemy = Bot("enemy", Team.Team2, new Vector3(0f, 0f, 10f));
        Body(enemy, new Vector3(0f, 1f, 0f));
        int life = enemy.Life;

        RaycastBullet bullet = Shoot(Vector3.UnitZ);

        // Makes sure the enemy was really struck; after a miss, the unchanged life and stress
        // below would prove nothing.
        Assert.True(bullet.HasHit);
        Assert.Equal(life, enemy.Life);
        Assert.Equal(0f, enemy.PlayerStress!.Stress);
    }

    [Fact]
    public void The_target_is_the_enemy_the_ray_meets_else_the_enemy_nearest_the_bearing_close_by()
    {
        // Tagged Untagged, not as a body part, yet it must still be found as the target through
        // the collider the ray meets.
        NPCBehaviour aimedAt = Bot("aimed at", Team.Team2, new Vector3(0f, 0f, 20f));
        Body(aimedAt, new Vector3(0f, 1f, 0f), "Untagged");
        RaycastBullet first = Shoot(Vector3.UnitZ);
        Assert.True(first.HasHit, "no hit");
        Assert.Equal("Body", first.Hit.SceneObject!.Name);
        Assert.Same(aimedAt, first.GetTarget());

        // Off the ray: of the enemies within 5 m, the live one at the smallest angle under 60° (their spheres
        // float above the shot, which flies on).
        Vector3 aside = Vector3.Normalize(new Vector3(1f, 0f, 0f));
        // Seen from above, this one stands 45° off the shot at about 2.8 m, and the next one 18°
        // off at about 3.2 m. The next one wins, so the angle decides and not the distance.
        NPCBehaviour near = Bot("near", Team.Team2, new Vector3(2f, 0f, 2f));
        Body(near, new Vector3(0f, 3f, 0f), "Untagged");
        NPCBehaviour nearer = Bot("nearer", Team.Team2, new Vector3(3f, 0f, 1f));
        Body(nearer, new Vector3(0f, 3f, 0f), "Untagged");
        // Only about 2° off the line, the smallest angle of all, so it would be chosen if the team
        // were not checked.
        NPCBehaviour friend = Bot("friend", Team.Team1, new Vector3(3f, 0f, 0.1f));
        Body(friend, new Vector3(0f, 3f, 0f), "Untagged");
        // Within 5 m but 180° from the shot, so only the 60° limit keeps it out.
        NPCBehaviour behind = Bot("behind", Team.Team2, new Vector3(-3f, 0f, 0f));
        Body(behind, new Vector3(0f, 3f, 0f), "Untagged");
        Assert.Same(nearer, Shoot(aside).GetTarget());

        nearer.PlayerLife!.Life = 0;
        Assert.Same(near, Shoot(aside).GetTarget());
        // With both enemies ahead dead, those left are a friend, one behind and the first enemy 20
        // m away at a right angle, and none of them qualifies.
        near.PlayerLife!.Life = 0;
        Assert.Null(Shoot(aside).GetTarget());
    }
}
