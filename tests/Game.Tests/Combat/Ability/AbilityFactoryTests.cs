/*
 * Checks that AbilityFactory turns the type name in an ability's row into the matching class, and
 * that it returns null and logs an error when the row or the type is unknown. It also checks how a
 * grenade combines the custom values of its row with its defaults.
 */
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

public sealed class AbilityFactoryTests : GameTest
{
    [Theory]
    [InlineData("grenade", typeof(GrenadeAbility))]
    [InlineData("GRENADE", typeof(GrenadeAbility))]
    [InlineData("SpyPlane", typeof(SpyplaneAbility))]
    [InlineData("spyplane", typeof(SpyplaneAbility))]
    [InlineData("Barrier", typeof(BarrierAbility))]
    [InlineData("none", null)]
    [InlineData("jetpack", null)]
    public void The_factory_makes_the_kind_the_type_names_in_any_letter_case(string type, Type? kind)
    {
        var factory = new AbilityFactory(FakeHost.Server(), AbilityStateMachineTests.Table(type));

        // The id must be that of the row which Table makes; the next test uses 9 because no row
        // has it.
        IAbility? made = factory.CreateAbility(2, new FakeEntity());

        Assert.Equal(kind, made?.GetType());
        // An unknown name such as "jetpack" is reported as None too, so both null cases expect the
        // same message.
        if (kind is null)
            Assert.Contains(Errors, e => e.Contains("Ability Type: None does not match any known abilities", StringComparison.Ordinal));
        else
            Assert.Empty(Errors);
    }

    [Fact]
    public void An_id_without_a_row_makes_nothing_and_says_which()
    {
        var factory = new AbilityFactory(FakeHost.Server(), AbilityStateMachineTests.Table("grenade"));

        Assert.Null(factory.CreateAbility(9, new FakeEntity()));
        Assert.Contains(Errors, e => e.Contains("Could not find ability 9.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_grenade_takes_the_values_its_row_gives_and_keeps_the_defaults_of_the_rest()
    {
        var entity = new FakeEntity();
        // The radius is given as a double and read back as the float 5. Speed and pitch are left
        // out, so they must match the plain grenade's 18 and 32.
        var custom = new Dictionary<string, object?> { ["radius"] = 5.0, ["damage"] = 80 };

        var given = new GrenadeAbility(AbilityRows.Model(custom: custom), entity, FakeHost.Server());
        var plain = new GrenadeAbility(AbilityRows.Model(), entity, FakeHost.Server());

        Assert.Equal((5f, 80, 18f, 32f), (given.ExplosionRadius, given.GrenadeDamage, given.InitialSpeed, given.PitchIncrementInDegrees));
        Assert.Equal((8f, 50, 18f, 32f), (plain.ExplosionRadius, plain.GrenadeDamage, plain.InitialSpeed, plain.PitchIncrementInDegrees));
    }
}
