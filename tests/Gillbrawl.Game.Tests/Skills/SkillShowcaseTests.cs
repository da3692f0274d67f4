/*
 * Runs the shipped SkillShowcase scene in a headless host and watches it from outside for 800
 * frames. Each frame notes which skill objects exist and what state the target is in, because
 * shots, statuses and stars come and go. At the end every listed kind must have appeared, the
 * target must have been burnt, stunned and hurt, and the log must hold no errors.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class SkillShowcaseTests
{
    [Fact]
    public void The_showcase_loop_lands_every_kind_on_the_target_without_an_error()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var data = Path.Combine(Path.GetTempPath(), "gillbrawl-skillshow-" + Guid.NewGuid().ToString("N"));
        // Capturing starts before the host is made, so errors from loading the scene count too.
        using var log = Engine.Logging.Log.Capture();
        using var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: folder, frameTicks: BattleFixture.FrameTicks);
        // Done before the scene is loaded, so that the world is already set up by the library when
        // the scene's objects are made.
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("SkillShowcase"));
        host.Step();
        var driver = host.World.FindFirst<SkillShowcaseDriver>()!;
        var target = driver.Target!;
        var burn = library.Load<StatusEffectBase>("status/Bakar");
        var dizzy = library.Load<StatusEffectBase>("status/Pusing");
        var seen = new HashSet<string>();
        bool starsShown = false;
        bool burnt = false, stunned = false;
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 50 * 16; frame++)
        {
            host.Step();
            // A hitbox may sit on a child, so the name at the top of its tree is noted: a part
            // hanging under Fireball counts as Fireball. The set keeps names of objects that are
            // long gone by the end.
            foreach (var c in host.World.Scan<DamageCollision>()) seen.Add(Root(c.Object).Name);
            foreach (var c in host.World.Scan<ImpulseDamage>()) seen.Add(Root(c.Object).Name);
            foreach (var c in host.World.Scan<ParticleImpulse>()) seen.Add(Root(c.Object).Name);
            foreach (var r in host.World.Scan<Engine.Rendering.SpriteRenderer>())
                if (r.Object.Name == "StunStars" && r.Object.Transform.Parent == target.Transform) starsShown = true;
            // Once true it stays true, so a status that wears off before the last frame still
            // counts.
            burnt |= target.IsStatus(burn);
            stunned |= target.IsStatus(dizzy);
            // Shield is added in because damage may take that first, and the minimum is kept in
            // case the target recovers later.
            lowest = MathF.Min(lowest, target.hp!.CurrentHP + target.hp.CurrentShield);
        }
        Assert.Empty(log.Errors);
        Assert.True(burnt && stunned && starsShown);
        Assert.True(lowest < target.hp!.MaxHP + target.hp.MaxShield);
        foreach (var kind in new[] { "StunPulse", "Fireball", "Impact", "Boomerang", "FireField", "BubbleStream", "Crescent", "Rocket", "Slash", "TurretShot", "Tether", "Bomb" })
            Assert.Contains(kind, seen);
    }

    /// <summary>
    /// Climbs until there is no parent; an object without one is its own root.
    /// </summary>
    private static SceneObject Root(SceneObject o)
    {
        while (o.Transform.Parent != null) o = o.Transform.Parent.Object;
        return o;
    }
}
