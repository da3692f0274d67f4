/*
 * Checks that a busy world steps without allocating on the test's thread. Movers exercise physics,
 * frame and late steps, transforms and an event, while each Waiter keeps one routine per kind of
 * wait going, plus a repeating call and a scan over the movers. The test warms this world up for
 * 300 frames, measures the next 1000, and then reads the counters to prove that the work was
 * really done.
 */
using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Scenes;

[Collection(Support.AllocationCollection.Name)]
public class SteadyFrameTests
{
    public sealed class Mover : Component
    {
        public float Speed = 0.5f;
        public float Travelled;
        public GameEvent<float> Moved;

        /// <summary>
        /// Subscribing happens in the first frame, so whatever it allocates falls into the warm-up.
        /// </summary>
        protected internal override void OnStart() => Moved += OnMoved;

        protected internal override void OnPhysicsStep() => Travelled += Speed * Time.DeltaTime;

        protected internal override void OnFrame()
        {
            Transform.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0, 0);
            Moved.Raise(Travelled);
        }

        protected internal override void OnLateFrame() => Transform.LocalRotation = Transform.Position.X;

        /// <summary>
        /// Flips the sign only above 1000 and never makes a nonzero speed zero, so the scan in
        /// Waiter counts every mover.
        /// </summary>
        private void OnMoved(float d) => Speed = d > 1000 ? -Speed : Speed;
    }

    public sealed class Waiter : Component
    {
        public int Seconds, Frames, Untils, Reals, Ends, Calls, Scanned;
        private Func<bool>? _even;
        private Action? _call;

        protected internal override void OnStart()
        {
            _even = () => (Time.FrameCount & 1) == 0; // made once: a wait holds it, it is not made per frame
            _call = () => Calls++;
            StartRoutine(EverySeconds());
            StartRoutine(EveryFrame());
            StartRoutine(UntilEven());
            StartRoutine(EveryRealSecond());
            StartRoutine(AtEndOfFrame());
            // The first call comes after 0.1 s and the others 0.25 s apart, so more than 80 calls
            // need at least 20.1 s of world time.
            InvokeRepeating(_call, 0.1f, 0.25f);
        }

        protected internal override void OnFrame()
        {
            foreach (var m in World.Scan<Mover>())
                if (m.Speed != 0) Scanned++;
        }

        private IEnumerator<Wait> EverySeconds()
        {
            // The loop never ends, so one iterator serves the whole test; starting a new routine
            // per round would allocate one each time.
            while (true)
            {
                yield return Wait.Seconds(0.3f);
                Seconds++;
            }
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Frames++;
            }
        }

        private IEnumerator<Wait> UntilEven()
        {
            while (true)
            {
                yield return Wait.Until(_even!);
                Untils++;
                // Leaves the even frame before asking again, so it is counted once. That gives at
                // most one count per two frames, hence the bound of 600 for 1300 frames.
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator<Wait> EveryRealSecond()
        {
            while (true)
            {
                yield return Wait.RealSeconds(1f);
                Reals++;
            }
        }

        private IEnumerator<Wait> AtEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Ends++;
                // Without this the loop would ask for the end of the frame while still at the end
                // of that same frame.
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_warmed_scene_steps_a_thousand_frames_without_allocating()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var proto = new SceneObject("Fish");
        proto.AddComponent<Mover>();
        var fin = new SceneObject("Fin");
        fin.AddComponent<Mover>().Speed = 0.25f;
        fin.Transform.SetParent(proto.Transform);
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(proto.Transform);
        for (int i = 0; i < 100; i++) w.Instantiate(proto, new Vector3(i, 0, 0), 0); // 300 objects, 200 movers
        var waiters = new List<Waiter>();
        for (int i = 0; i < 10; i++) waiters.Add(w.Create("Waiter" + i).AddComponent<Waiter>());

        host.Step(300); // warm up: every path taken and compiled, lists at their size

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly zero is demanded: even one small object per frame would show up a thousand
        // times.
        Assert.Equal(0, allocated);
        // The scene did work in those frames (so the zero is not from an idle world).
        var waiter = waiters[0];
        Assert.Equal(1299, waiter.Frames); // started on frame 1, resumed on frames 2..1300
        Assert.True(waiter.Seconds > 60 && waiter.Untils > 600 && waiter.Reals >= 20 && waiter.Ends > 600 && waiter.Calls > 80,
            $"seconds {waiter.Seconds}, untils {waiter.Untils}, reals {waiter.Reals}, ends {waiter.Ends}, calls {waiter.Calls}");
        // The scan already runs in frame 1, so all 300 + 1000 frames see the 200 movers, those on
        // the nested fins included.
        Assert.Equal(1300 * 200, waiter.Scanned);
        Assert.True(w.FindFirst<Mover>()!.Travelled > 0);
    }
}
