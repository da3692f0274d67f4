/*
 * Checks a plain shot's straight flight and its life, stepping one frame first so that the shot
 * has started before anything is measured or changed.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ProjectileTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-135f, -0.70710677f, -0.70710677f)]
    public void A_shot_flies_along_its_right_axis_at_its_speed(float heading, float x, float y)
    {
        using var f = new BattleFixture(controller: false);
        var shot = f.Fire(BattleFixture.ShotTemplate(speed: 5f, life: 5f), Vector3.Zero, heading);
        f.Step();
        var from = shot.Transform.Position;
        f.Seconds(1f);
        var moved = shot.Transform.Position - from;
        Assert.Equal(5f * x, moved.X, 2);
        Assert.Equal(5f * y, moved.Y, 2);
    }

    [Fact]
    public void The_life_is_fixed_when_the_shot_starts()
    {
        using var f = new BattleFixture(controller: false);
        var shot = f.Fire(BattleFixture.ShotTemplate(life: 1f), Vector3.Zero);
        f.Step();
        // Too late to matter: the shot still ends between 0.9 s and 1.1 s after this, not at 10 s.
        shot.GetComponent<Projectile>()!.LifeTime = 10f;
        f.Seconds(0.9f);
        Assert.True(shot.IsAlive());
        f.Seconds(0.2f);
        Assert.False(shot.IsAlive());
    }
}
