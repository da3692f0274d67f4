/*
 * Runs the game's status effects in whole scenes, once for steady-state memory and once for
 * behaviour. The first test warms up a StatusKitFrameScene, measures this thread's allocations
 * across 500 frames and checks that two meters moved meanwhile. The second builds a content
 * library and a headless host, loads the EffectShowcase scene and steps it frame by frame. Flags
 * and maxima gathered inside that loop are judged only after it ends, because most of the sights
 * last just part of the fight.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusKitFrameTests
{
    [Fact]
    public void Steady_frames_of_thirty_counting_and_passive_records_allocate_nothing()
    {
        using var s = new StatusKitFrameScene(effects: true);
        Assert.Equal(30, s.Records);
        var coil = s.Fighters[0].statusEffect[1];
        var spirit = s.Fighters[0].statusEffect[0];
        // Warm-up: first-use costs such as JIT compilation and growing buffers must fall outside
        // the measured window.
        s.F.Step(200);
        // Read before the window opens. The later comparison proves the effects were still
        // working, since a scene whose effects had stopped would also allocate nothing.
        float charges = coil.Float[1], stacks = spirit.Float[1];

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.F.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(30, s.Records);
        Assert.True(coil.Float[1] > charges, "the charge still charges");
        Assert.True(spirit.Float[1] > stacks, "the stacks still count");
        Assert.Empty(s.F.Log.Errors);
        Assert.Empty(s.F.Log.Warnings);
    }

    [Fact]
    public void The_showcase_fights_twenty_seconds_with_stacks_a_release_thorn_bursts_and_heals_and_nothing_logged()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var data = Path.Combine(Path.GetTempPath(), "gillbrawl-kit-" + Guid.NewGuid().ToString("N"));
        using var log = Engine.Logging.Log.Capture();
        using var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: folder, frameTicks: BattleFixture.FrameTicks);
        // The world is configured from the library before the scene is loaded by name, and one
        // step runs before fighters are looked up.
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("EffectShowcase"));
        host.Step();
        CharaBaseBehaviour Fighter(string name)
        {
            foreach (var c in host.World.Scan<CharaBaseBehaviour>())
                if (c.Object.Name == name) return c;
            throw new InvalidOperationException("no fighter " + name);
        }
        StatusEffectBase Asset(string name) => library.Load<StatusEffectBase>("status/" + name);
        var a = Fighter("A");
        var c = Fighter("C");
        var e1 = Fighter("E1");
        var cAnim = c.GetComponent<Animator>()!;
        var (spirit, fury, scales, water, burn, drain) = (Asset("Semangat"), Asset("Beruntun"), Asset("SisikTebal"), Asset("AirJernih"), Asset("Bakar"), Asset("HisapDarah"));
        a.hp!.CurrentHP = 1000;
        float mostSpirit = 0, mostFury = 0, mostScales = 0;
        bool released = false, burnt = false, drained = false, pooled = false;
        int bursts = 0;
        // By life: a burst that ended may be made again as a later one.
        var seenBursts = new HashSet<long>();
        // 1000 frames of 0.02 s make the twenty seconds.
        for (int frame = 0; frame < 1000; frame++)
        {
            float aHp = a.hp.CurrentHP, cHp = c.hp!.CurrentHP;
            // Holds C at least 500 below its maximum, since healing at full health would not show.
            // cHp is read again afterwards so the pool check compares with the lowered value, not
            // the one before the cap.
            c.hp.CurrentHP = MathF.Min(cHp, c.hp.MaxHP - 500);
            cHp = c.hp.CurrentHP;
            host.Step();
            mostSpirit = MathF.Max(mostSpirit, a.FindEffect(spirit)?.Float[1] ?? 0);
            mostFury = MathF.Max(mostFury, a.FindEffect(fury)?.Float[1] ?? 0);
            mostScales = MathF.Max(mostScales, c.FindEffect(scales)?.Float[1] ?? 0);
            // The |= keeps a sighting once made, so a state that shows for one frame still counts.
            released |= cAnim.CurrentStateName == "Release";
            burnt |= e1.FindEffect(burn)?.Instancerirls == a.Object;
            // Needs the drain and a net rise in health within the same frame; one such frame is
            // enough.
            drained |= a.IsStatus(drain) && a.hp.CurrentHP > aHp;
            pooled |= c.IsStatus(water) && c.hp.CurrentHP > cHp;
            foreach (var t in host.World.Scan<Gillbrawl.Game.Skills.TimedDestroy>())
                if (t.Object.Name == "ThornBurst" && seenBursts.Add(t.Object.InstanceId)) bursts++;
        }

        Assert.True(mostSpirit >= 3, "fighting spirit stacked to " + mostSpirit);
        Assert.True(mostFury >= 1, "combo fury stacked to " + mostFury);
        Assert.True(mostScales >= 3, "thick scales stacked to " + mostScales);
        Assert.True(released, "C's charge was released");
        Assert.True(burnt, "A's ram set E1 on fire");
        Assert.True(drained, "A's drain healed it");
        Assert.True(pooled, "the pool healed C");
        Assert.True(bursts >= 2, bursts + " thorn bursts");
        foreach (var f in host.World.Scan<CharaBaseBehaviour>()) Assert.True(f.hp!.CurrentHP > 0, f.Name + " still fights");
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Best effort: the host is disposed only at the end of the method, so an IOException here
        // must not fail a test that has passed.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
