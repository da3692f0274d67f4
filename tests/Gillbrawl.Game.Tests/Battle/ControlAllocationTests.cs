/*
 * Proves that the battle's control code steps without managed allocation once it is warm, and that
 * it was really busy while measured. One class drives a single fighter by script through keys,
 * stick, gamepad and HUD calls; the other steps the benchmark's own scene with control off and on.
 * Both follow the same order: build, run warm-up frames, read the thread's allocation counter, run
 * 500 frames, read it again, and assert afterwards. Work placed between the two readings is
 * charged to the game, so it must not allocate itself.
 */
using System.Numerics;
using Gillbrawl.Engine.Input;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class ControlAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_fish_walking_striking_casting_and_refilling_two_magazines_allocate_nothing()
    {
        // The fighter is spawned unstarted so that its magazines, display and combo are in place
        // before its first frame.
        using var f = new BattleFixture();
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(6, 0, 0));
        f.Controller!.enemy = enemy.GetComponent<EnemyBehaviour>();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        var power = fighter.AddComponent<BarragePower>();
        power.mag.Add(new Magazine { Ammo = 3, Max = 3, ReloadDelay = 0.5f });
        power.mag.Add(new Magazine { Ammo = 2, Max = 4, ReloadDelay = 0.7f });
        var display = fighter.AddComponent<MagazineDisp>();
        display.Mag1Use = display.Mag2Use = true;
        var chain = fighter.AddComponent<Wumbo>();
        chain.TriggerName = new List<string> { "hit1", "hit2", "hit3" };
        var p = new ControlRig(f, fighter);
        p.Mv.AutoAim = true;
        p.Mv.SK1CD = p.Mv.SK2CD = 1;
        p.Mv.ApakahItu = true;
        f.Controller.player = p.Player;
        f.StartRound();
        var input = f.Host.Input;

        int strikes = 0, casts = 0, refills = 0;
        // The offset carries the frame count on from the warm-up, so the script's cycles continue
        // without a jump at the start of the measured run.
        void Frames(int count, int offset)
        {
            for (int i = 0; i < count; i++)
            {
                int frame = offset + i;
                // Round and round: a quarter turn of the keys every second, the stick on and off.
                int phase = frame / 50 % 4;
                // Phases 0 to 3 hold (1, 1), (-1, 1), (-1, -1) and (1, -1), so the fish walks a
                // loop instead of leaving the enemy behind.
                p.HoldKeys(phase is 0 or 3 ? 1 : -1, phase < 2 ? 1 : -1);
                if (frame % 100 == 30) p.HoldStick(0.6f, -0.4f);
                if (frame % 100 == 60) p.ReleaseStick();
                // A strike every 3 s; between the strikes, a cast on the gamepad or the HUD.
                if (frame % 150 == 0) input.Press(Key.J);
                if (frame % 150 == 2) input.Release(Key.J);
                if (frame % 300 == 85) input.Press(GamepadButton.East);
                if (frame % 300 == 87) input.Release(GamepadButton.East);
                if (frame % 300 == 235) f.Controller!.SetPlayerSkill(2);
                // Shots alternate between the magazines: index 0 at frames 0, 60, 120 and index 1
                // at 30, 90, 150.
                if (frame % 30 == 0) power.UseGun(frame % 60 == 0 ? 0 : 1);
                if (frame % 90 == 0) power.UnUseMag();
                string was = p.Anim.CurrentStateName;
                // Read after the shot and before the step, so that a higher sum afterwards means a
                // refill in that step.
                int ammo = power.mag[0].Ammo + power.mag[1].Ammo;
                f.Step();
                string now = p.Anim.CurrentStateName;
                // Comparing references and ordinal prefixes keeps the counting itself free of
                // allocation.
                if (!ReferenceEquals(was, now) && now.StartsWith("hit", StringComparison.Ordinal)) strikes++;
                if (!ReferenceEquals(was, now) && now.StartsWith("Skill", StringComparison.Ordinal)) casts++;
                if (power.mag[0].Ammo + power.mag[1].Ammo > ammo) refills++;
            }
        }

        Frames(400, 0); // warm up: every path taken
        strikes = casts = refills = 0;
        // This counter covers the current thread alone and does not drop when garbage is
        // collected, so the difference is what the frames allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500, 400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an idle run passing. Frames 400 to 899 hold three strike presses (450,
        // 600, 750) and three cast requests (535, 685, 835). The message string is built after the
        // second reading, so it does not count.
        Assert.True(strikes >= 3 && casts >= 2 && refills >= 10, $"{strikes} strikes, {casts} casts, {refills} refills");
        Assert.True(p.Position != Vector3.Zero);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}

public class ControlledFightersSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_benchmarks_twenty_fighters_step_allocating_nothing_and_with_control_they_swim_strike_and_spend_shots(bool control)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-control-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var log = Engine.Logging.Log.Capture();
        try
        {
            var run = Gillbrawl.Bench.ControlledFightersScene.Build(folder, control);
            const long frame = Engine.Hosting.HeadlessHost.DefaultFrameTicks;
            // These frames are the warm-up; the positions copied next are the base for the
            // movement check.
            for (int i = 0; i < 600; i++) run.Step(frame);
            var starts = run.Fighters.Select(x => x.Transform.Position).ToArray();

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) run.Step(frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal(20, run.Fighters.Count);
            int moved = run.Fighters.Where((x, i) => x.Transform.Position != starts[i]).Count();
            // Without control the fighters must stay exactly where they were, which shows that the
            // movement in the other case comes from the control code.
            Assert.Equal(control ? 20 : 0, moved);
            if (control)
            {
                // Every fighter struck within the last two seconds and has cast its magazine skill.
                float now = run.Host.World.Time.Time;
                Assert.All(run.Fighters, x => Assert.InRange(x.GetComponent<Wumbo>()!._lastClickTime, now - 2f, now));
                Assert.All(run.Fighters, x => Assert.True(x.GetComponent<Engine.Animation.Animator>()!.GetBool("UsedMagazine1")));
            }
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
            run.Host.Shutdown();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
