/*
 * Pins down two helpers that skills lean on: turning a direction into an angle in degrees, and
 * finding who owns a skill object by climbing its parents to a hitbox. The edge cases matter most
 * here: directions too short to use, null, and objects already destroyed.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class SkillMathTests
{
    /// <summary>
    /// Angles run counter-clockwise from +X, and straight left is 180, not -180. The cut-off for a
    /// vanishing direction lies between lengths 9e-6 and 2e-5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(9e-6f, 0f, 0f)]       // too short to point anywhere
    [InlineData(0f, 2e-5f, 90f)]
    public void Headings_follow_the_direction_and_a_vanishing_one_is_zero(float x, float y, float expected)
    {
        Assert.Equal(expected, SkillMath.Heading(new Vector2(x, y)), 3);
    }

    [Fact]
    public void The_owner_comes_from_the_nearest_hitbox_and_a_gone_owner_is_none()
    {
        using var fx = new BattleFixture(controller: false);
        var fighter = fx.World.Create("Fighter");
        var health = fighter.AddComponent<Health>();
        var shot = fx.World.Create("Shot");
        shot.AddComponent<DamageCollision>().Owner = health;
        var spark = fx.World.Create("Spark");
        spark.Transform.SetParent(shot.Transform);
        var loose = fx.World.Create("Loose");

        Assert.Same(health, SkillMath.Owner(spark));      // found through the parent
        Assert.Same(health, SkillMath.Owner(shot));       // own object first
        Assert.Null(SkillMath.Owner(loose));
        Assert.Null(SkillMath.Owner(null));

        fx.World.Destroy(fighter);
        // The step lets the destruction take effect. The shot still has its Owner set, yet a
        // destroyed health must come back as null.
        fx.Step();
        Assert.Null(SkillMath.Owner(spark));
        fx.World.Destroy(shot);
        fx.Step();
        // The variable still refers to the destroyed shot, and the search must not return its
        // hitbox.
        Assert.Null(SkillMath.InParents<DamageCollision>(shot));
    }
}
