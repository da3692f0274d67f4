/*
 * Builds a repeatable, busy world that keeps moving by itself, so any frame after the warm-up
 * resembles the next. Build creates the host on null devices, then adds the hitboxes, fish, camera
 * and emitters, and returns it for the caller to tick and shut down. From then on Swimmer turns
 * its body back at the bounds in the physics step, while Fighter feeds the animator parameters
 * that drive the state machine from FishController. Object names, clip paths, layer names and
 * parameter names are matched as strings, so they must be changed together.
 */
using System.Buffers.Binary;
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Bench;

/// <summary>
/// A battle-sized frame for measuring: 100 moving trigger hitboxes with bodies and contact
/// listeners, 20 cutout-animated fish (a swim clip with root motion, a tail curve, an attack
/// with events), a following and shaking camera, and two bubble emitters, one of them colliding
/// with the hitboxes. Shared by the allocation test and the benchmark.
/// </summary>
public static class SteadyBattleScene
{
    public sealed class Swimmer : Component, IContactListener
    {
        /// <summary>
        /// Set by Build right after the component is added; the physics step reads it without a
        /// null check.
        /// </summary>
        public Rigidbody2D Body = null!;
        public int Contacts;

        protected internal override void OnPhysicsStep()
        {
            var p = Body.Position;
            var v = Body.Velocity;
            // Flips only a velocity that still points outward. A body at X 9.2 moving at 3 turns
            // to -3, and if it is still beyond 9 on the next step the sign test leaves it alone
            // instead of sending it out again.
            if ((p.X > 9 && v.X > 0) || (p.X < -9 && v.X < 0)) v.X = -v.X;
            if ((p.Y > 5 && v.Y > 0) || (p.Y < -5 && v.Y < 0)) v.Y = -v.Y;
            Body.Velocity = v;
        }

        /// <summary>
        /// Only the start of a contact is counted; the other two handlers exist because the
        /// interface asks for them.
        /// </summary>
        public void OnContactEnter(Collider2D other) => Contacts++;
        public void OnContactStay(Collider2D other) { }
        public void OnContactExit(Collider2D other) { }
    }

    public sealed class Fighter : Component
    {
        public Animator Animator = null!;
        public int Phase;
        public int Strikes;

        /// <summary>
        /// Named by the attack clip's event in FishController, so renaming it means changing that
        /// string too.
        /// </summary>
        [Bindable] public void Strike() => Strikes++;

        protected internal override void OnFrame()
        {
            // Phase shifts each fish along the same cycle: moving for 80 frames of every 120, and
            // attacking whenever the shifted count divides by 47. With Phase 7 an attack falls on
            // frame 40, then on frame 87.
            int f = Time.FrameCount + Phase;
            Animator.SetBool("Moving", f % 120 < 80);
            if (f % 47 == 0) Animator.SetTrigger("Attack");
            // Keep the swimmers inside the arena: turn back at the edges.
            var p = Transform.Position;
            // The sign of the X scale serves as the heading. Testing it along with the position
            // keeps a fish beyond the edge from flipping back and forth every frame.
            var s = Transform.LocalScale;
            if ((p.X > 8 && s.X > 0) || (p.X < -8 && s.X < 0)) Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
    }

    /// <summary>
    /// The folder must already exist, since the pictures are written into it. The fixed seed gives
    /// the same layout on every run, but all draws come from one sequence, so adding or reordering
    /// a random call moves everything placed after it.
    /// </summary>
    public static EngineHost Build(string folder, int seed = 7)
    {
        var host = new EngineHost(new HostOptions
        {
            Draw = new NullDrawDevice(),
            Audio = new NullAudioDevice(),
            Random = new GameRandom(seed),
            DataFolder = folder,
        });
        var world = host.World;
        // Number 8 is what the hitboxes carry and the name is what the bubble stream's collision
        // list uses; both must agree with this definition.
        world.Layers.Define(8, "Hitbox");
        var body = Picture(folder, "body", 256, 128);
        var tail = Picture(folder, "tail", 128, 128);
        var bubble = Picture(folder, "bubble", 16, 16);
        var random = world.Random;

        var camera = world.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        for (int i = 0; i < 100; i++)
        {
            var o = world.Create("hitbox" + i);
            o.Layer = 8;
            o.Transform.Position = new Vector3(random.Range(-9f, 9f), random.Range(-5f, 5f), 0);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.Velocity = new Vector2(random.Range(-5f, 5f), random.Range(-5f, 5f));
            // Every third hitbox is a box, which makes 34 boxes and 66 circles, so both shapes and
            // their mixed pairs are exercised.
            Collider2D c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider2D>(),
                _ => o.AddComponent<CircleCollider2D>(),
            };
            c.IsTrigger = true;
            o.AddComponent<Swimmer>().Body = rb;
        }

        // One controller serves all 20 animators, so its clips and states are shared rather than
        // built per fish.
        var controller = FishController();
        Transform? first = null;
        for (int i = 0; i < 20; i++)
        {
            var fish = world.Create("fish" + i);
            // Each fish gets its own depth, from 1 to 1.19, so no two lie on the same plane.
            fish.Transform.Position = new Vector3(random.Range(-8f, 8f), random.Range(-4f, 4f), 1 + i * 0.01f);
            var bodyPart = world.Create("Body", fish.Transform);
            var bodySprite = bodyPart.AddComponent<SpriteRenderer>();
            bodySprite.Sprite = body;
            // Only even fish set a hue, from 0 to 0.9, leaving a mix of sprites with and without a
            // material value of their own.
            if (i % 2 == 0) bodySprite.SetMaterialFloat("_Hue", i * 0.05f);
            // The tail hangs under the body, not the fish, because the swim clip addresses it as
            // "Body/Tail".
            var tailPart = world.Create("Tail", bodyPart.Transform);
            tailPart.Transform.LocalPosition = new Vector3(-1.2f, 0, 0.01f);
            tailPart.AddComponent<SpriteRenderer>().Sprite = tail;
            var animator = fish.AddComponent<Animator>();
            animator.Controller = controller;
            animator.ApplyRootMotion = true;
            var fighter = fish.AddComponent<Fighter>();
            fighter.Animator = animator;
            // Steps of 7 give all 20 fish different remainders by 47, so no two trigger an attack
            // on the same frame and the load is spread out.
            fighter.Phase = i * 7;
            // Keeps the first fish created, which the virtual camera follows below.
            first ??= fish.Transform;
        }

        var vcam = world.Create("Virtual Camera");
        var follow = vcam.AddComponent<VirtualCamera>();
        follow.Follow = first;
        follow.Damping = new Vector2(0.3f, 0.3f);
        var noise = vcam.AddComponent<CameraNoise>();
        noise.Profile = new NoiseProfile { X = { new NoiseWave(3, 0.1f) }, Y = { new NoiseWave(4.1f, 0.1f) }, Roll = { new NoiseWave(1.7f, 1f) } };

        var stream = world.Create("Bubbles").AddComponent<ParticleEmitter>();
        stream.Sprite = bubble;
        // At 60 a second and at most 2 seconds of life, about 120 bubbles can be alive, so the
        // limit of 200 is not what holds the count down.
        stream.RateOverTime = 60;
        stream.Lifetime = new Vector2(1, 2);
        stream.StartSpeed = new Vector2(1f, 3f);
        stream.SpreadAngle = 40;
        stream.MaxParticles = 200;
        stream.Collision = true;
        stream.CollidesWith.Add("Hitbox");
        stream.OnHit = ParticleHitAction.Die;

        var burst = world.Create("Burst").AddComponent<ParticleEmitter>();
        burst.Sprite = bubble;
        // With no steady rate, this emitter's particles come only from the burst entry of 30 at
        // time 0.
        burst.RateOverTime = 0;
        burst.Duration = 0.5f;
        burst.Bursts.Add(new ParticleBurst(0, 30));
        burst.SpreadAngle = 360;
        burst.Lifetime = new Vector2(0.3f, 0.6f);
        burst.StartSpeed = new Vector2(2, 4);
        return host;
    }

    private static AnimatorController FishController()
    {
        var swim = new AnimationClip { Name = "Swim", Length = 0.8f, Loop = true };
        // The first and last keys hold the same angle, -15, so the tail does not jump when the
        // clip loops; the idle clip's 0 to 0 does the same for the body.
        swim.Curves.Add(new CurveTrack { Path = "Body/Tail", Property = CurveProperty.Rotation, Keys = { new CurveKey { Time = 0, Value = -15 }, new CurveKey { Time = 0.4f, Value = 15 }, new CurveKey { Time = 0.8f, Value = -15 } } });
        swim.RootMotion.Add(new VelocityKey { Time = 0, X = 1.5f });
        swim.RootMotion.Add(new VelocityKey { Time = 0.8f, X = 2.5f });
        var idle = new AnimationClip { Name = "Idle", Length = 1.2f, Loop = true };
        idle.Curves.Add(new CurveTrack { Path = "Body", Property = CurveProperty.PositionY, Keys = { new CurveKey { Time = 0, Value = 0 }, new CurveKey { Time = 0.6f, Value = 0.1f }, new CurveKey { Time = 1.2f, Value = 0 } } });
        var attack = new AnimationClip { Name = "Attack", Length = 0.4f, Loop = false };
        attack.Events.Add(new ClipEvent { Time = 0.1f, Method = "Strike" });
        attack.RootMotion.Add(new VelocityKey { Time = 0, X = 6 });

        // Makes a transition with a single condition; the state and parameter names must match
        // those declared below.
        AnimatorTransition To(string state, string parameter, ConditionMode mode) =>
            new() { To = state, Conditions = { new AnimatorCondition { Parameter = parameter, Mode = mode } } };
        // Moving switches between Idle and Locomotion, and Attack can be entered from either.
        // Attack leaves only by exit time, after the whole clip, and always to Idle; a fish still
        // moving then passes through Idle to reach Locomotion again.
        var layer = new AnimatorLayer
        {
            Name = "Base",
            DefaultState = "Idle",
            States =
            {
                new AnimatorState { Name = "Idle", Clip = idle, Transitions = { To("Attack", "Attack", ConditionMode.If), To("Locomotion", "Moving", ConditionMode.If) } },
                new AnimatorState { Name = "Locomotion", Clip = swim, Transitions = { To("Attack", "Attack", ConditionMode.If), To("Idle", "Moving", ConditionMode.IfNot) } },
                new AnimatorState { Name = "Attack", Tag = "Unmove", Clip = attack, Transitions = { new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f } } },
            },
        };
        return new AnimatorController
        {
            Name = "fish",
            Parameters =
            {
                new AnimatorParameter { Name = "Moving", Kind = AnimatorParameterKind.Bool },
                new AnimatorParameter { Name = "Attack", Kind = AnimatorParameterKind.Trigger },
            },
            Layers = { layer },
        };
    }

    /// <summary>A picture whose file holds only a PNG header of that size (all the null draw device reads).</summary>
    private static Picture Picture(string folder, string name, int width, int height)
    {
        var bytes = Gillbrawl.Engine.Backends.PngInfo.SizeOnlyFile(width, height);
        // The name doubles as the file name, so a second picture with the same name in this folder
        // would overwrite the first.
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, bytes);
        return new Picture { Name = name, File = path };
    }
}
