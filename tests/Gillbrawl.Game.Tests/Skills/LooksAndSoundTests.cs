/*
 * Checks the components that give fighters and skills their looks and sounds: image sequences,
 * contact effects, hues, audio triggers, controller swaps, particles and animator states. A test
 * wires components by their fields, steps frames of 0.02 s and reads the outcome where it arrives,
 * in renderers, audio sources, emitters, animators or the log. Worlds come from BattleFixture,
 * except in the device test, which runs a HeadlessHost so that it can pass in a recording audio
 * device. Strikes are not fought out: the tests raise the act event of a zone or damage box by
 * hand, after a first step in which the listeners have run.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class LooksAndSoundTests
{
    // ---- image sequence ------------------------------------------------------------------------

    [Fact]
    public void The_sequence_switches_after_a_quarter_second_then_every_tenth_and_wraps()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Sparkle");
        var frames = new List<SceneObject?>();
        for (int i = 0; i < 3; i++) frames.Add(f.World.Create("Frame" + i, o.Transform));
        o.AddComponent<EffectSequence>().image = frames;
        // A sequence without images runs alongside; it must log no error and leave its index at 0.
        var empty = f.World.Create("Empty").AddComponent<EffectSequence>();
        f.Step();
        float start = f.World.Time.Time;

        // Gives the index of the one active frame, or -1 when there is not exactly one.
        int Shown() => frames.FindIndex(x => x!.ActiveSelf && frames.Count(y => y!.ActiveSelf) == 1);
        var at = new List<(float Time, int Shown)>();
        // A value that no state has, so the opening state is recorded as a change too.
        int last = -2;
        // Ends after the switch at 0.55 s, which wraps to image 0, and before the next one, due at
        // 0.65 s.
        while (f.World.Time.Time - start < 0.6f)
        {
            f.Step();
            int now = frames.All(x => x!.ActiveSelf) ? -1 : Shown();
            // Only changes are recorded. The time is rounded because adding up float frames does
            // not give exact hundredths.
            if (now != last) at.Add((MathF.Round(f.World.Time.Time - start, 2), now));
            last = now;
        }

        // All shown until the first switch; 0.25 s falls between two frames of 0.02 s, so the
        // switches come in the frames that reach 0.25, 0.35, 0.45 and 0.55 s.
        Assert.Equal(new[] { -1, 0, 1, 2, 0 }, at.Select(x => x.Shown));
        Assert.Equal(new[] { 0.26f, 0.36f, 0.46f, 0.56f }, at.Skip(1).Select(x => x.Time));
        Assert.Equal(0, empty.index);
        Assert.Empty(f.Log.Errors);
    }

    // ---- contacts ------------------------------------------------------------------------------

    [Fact]
    public void The_contact_effect_hides_at_the_first_end_of_two_overlapping_contacts()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Bubble");
        o.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var shown = f.World.Create("Splash");
        // Hidden beforehand, so that being active later proves the contact switched it on.
        shown.SetActive(false);
        o.AddComponent<collideEffect>().CloseObject = shown;
        SceneObject Rock(float x)
        {
            var r = f.World.Create("Rock");
            r.Transform.Position = new Vector3(x, 0, 0);
            // With radius 0.3 at 0.5 and -0.5, both rocks reach to within 0.2 of the bubble's
            // centre but do not touch each other.
            r.AddComponent<CircleCollider2D>().Radius = 0.3f;
            return r;
        }
        var a = Rock(0.5f);
        f.Step();
        Assert.True(shown.ActiveSelf);
        var b = Rock(-0.5f);
        f.Step();
        // The second rock still touches the bubble when the first goes. The effect hides all the
        // same, so contacts are not counted.
        f.World.Destroy(a);
        f.Step();
        Assert.False(shown.ActiveSelf);
        Assert.True(b.IsAlive());
    }

    // ---- colour ---------------------------------------------------------------------------------

    private static SceneObject PaintedFish(string name)
    {
        // Built outside any world as a template; Instantiate then puts a copy into the fixture's
        // world. The three parts are direct children, which is how the tests reach them by index.
        var root = new SceneObject(name);
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(root.Transform);
            part.AddComponent<SpriteRenderer>();
            part.AddComponent<InstanceMaterialCS>();
        }
        root.AddComponent<RandomCharacterColor>();
        return root;
    }

    [Fact]
    public void Every_colour_part_of_one_fish_takes_the_same_hue_and_each_fish_its_own_draw()
    {
        using var f = new BattleFixture();
        var a = f.World.Instantiate(PaintedFish("A"));
        var b = f.World.Instantiate(PaintedFish("B"));
        f.Step(2);

        // Reads the hue from the renderer and not from the component's field, so the whole way
        // from the draw to the material value is covered.
        float Hue(SceneObject fish, int i) => fish.Transform.GetChild(i).Object.GetComponent<SpriteRenderer>()!.GetMaterialFloat("_Hue");
        float ha = Hue(a, 0), hb = Hue(b, 0);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(ha, Hue(a, i)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(hb, Hue(b, i)));
        Assert.NotEqual(ha, hb);
        Assert.InRange(ha, 0f, 1f);
        // Logged once per colour part.
        Assert.Equal(6, f.Log.Infos.Count(m => float.TryParse(m, System.Globalization.CultureInfo.InvariantCulture, out _)));

        a.GetComponent<RandomCharacterColor>()!.Random();
        f.Step();
        Assert.NotEqual(ha, Hue(a, 0));
        Assert.Equal(Hue(a, 0), Hue(a, 2));

        // The designer's "Random" draws again the same way.
        float second = Hue(a, 0);
        // Runs the command by its name, so renaming it on the component breaks this call.
        Gillbrawl.Game.Data.DesignerCommands.Run(a.GetComponent<RandomCharacterColor>()!, "Random");
        f.Step();
        Assert.NotEqual(second, Hue(a, 0));
        Assert.Equal(Hue(a, 0), Hue(a, 1));
        // Two new draws for the first fish must leave the second fish's hue as it was.
        Assert.Equal(hb, Hue(b, 0));
    }

    [Fact]
    public void The_colour_block_is_written_every_frame_also_on_a_display_copy_and_keeps_what_others_set()
    {
        using var f = new BattleFixture();
        var template = new SceneObject("Model");
        template.AddComponent<SpriteRenderer>();
        var m = template.AddComponent<InstanceMaterialCS>();
        m.Hue = 0.3f;
        m.Brigthness = 0.8f;
        // The values set on the template have to reach the copy, and the component has to run on
        // it although it is for display only.
        var shown = f.World.InstantiateDisplayOnly(template, null);
        f.Step();

        var sr = shown.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.3f, sr.GetMaterialFloat("_Hue"));
        Assert.Equal(0.8f, sr.GetMaterialFloat("_Brightness"));
        // Contrast is not set in this test, so 0.5 is what is written when nobody changes it.
        Assert.Equal(0.5f, sr.GetMaterialFloat("_Contrast"));
        var first = sr.Material;
        // Changed after the first write, so a component that wrote its values just once at the
        // start would fail here.
        shown.GetComponent<InstanceMaterialCS>()!.Hue = 0.6f;
        f.Step();
        Assert.Equal(0.6f, sr.GetMaterialFloat("_Hue"));
        // The same material object before and after shows that a new hue does not bring a new
        // material with it.
        Assert.Same(first, sr.Material);
    }

    // ---- sounds --------------------------------------------------------------------------------

    private static AudioClip Clip(string name)
    {
        var c = Asset.Create<AudioClip>(name);
        // Longer than the half second or so the test runs, so a sound that has started is still
        // playing at the checks.
        c.Length = 5f;
        return c;
    }

    [Fact]
    public void The_three_sounds_play_on_a_zone_strike_after_their_delay_and_one_drawn_from_the_list()
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        var zap = zone.Object.AddComponent<AudioSource>();
        zap.Clip = Clip("zap");
        zone.Object.AddComponent<AudioStrike>().audio = zap;
        zone.Object.GetComponent<AudioStrike>()!.dmo = zone;

        var later = f.World.Create("Later");
        var roar = later.AddComponent<AudioSource>();
        roar.Clip = Clip("roar");
        var delayed = later.AddComponent<DelaySefex>();
        delayed.au = roar;
        delayed.delay = 0.5f;

        var picked = f.World.Create("Picked");
        var pickedSource = picked.AddComponent<AudioSource>();
        var clips = new List<AudioClip?> { Clip("a"), Clip("b"), Clip("c") };
        picked.AddComponent<RandomSFX>().AU = clips;

        f.Step();
        Assert.False(zap.IsPlaying);
        Assert.False(roar.IsPlaying);
        // This source was given no clip, so RandomSFX both chose one and started it in the first
        // step.
        Assert.True(pickedSource.IsPlaying);
        Assert.Contains(pickedSource.Clip, clips);

        // Stands for the zone's strike. The sound starts within the call, with no step in between.
        zone.act.Raise();
        Assert.True(zap.IsPlaying);
        // With the first step this makes 0.42 s, short of the 0.5 s delay; the next 0.12 s bring
        // it to 0.54 s, past it.
        f.Seconds(0.4f);
        Assert.False(roar.IsPlaying);
        f.Seconds(0.12f);
        Assert.True(roar.IsPlaying);
    }

    [Fact]
    public void The_three_sounds_reach_the_sound_device_in_their_order()
    {
        var device = new Engine.Backends.RecordingAudioDevice();
        using var host = new Engine.Hosting.HeadlessHost(audio: device, frameTicks: BattleFixture.FrameTicks);
        var world = host.World;
        // The file path carries the name because the recorded voices are identified by their path
        // below.
        AudioClip Named(string name) => new() { File = "/sounds/" + name + ".wav", Length = 2f, Name = name };
        var zone = world.Create("Zone").AddComponent<ImpulseDamage>();
        var zap = zone.Object.AddComponent<AudioSource>();
        zap.Clip = Named("zap");
        var strike = zone.Object.AddComponent<AudioStrike>();
        (strike.audio, strike.dmo) = (zap, zone);
        var later = world.Create("Later").AddComponent<DelaySefex>();
        later.au = later.Object.AddComponent<AudioSource>();
        later.au.Clip = Named("roar");
        later.delay = 0.3f;
        var picked = world.Create("Picked");
        picked.AddComponent<AudioSource>();
        picked.AddComponent<RandomSFX>().AU = new List<AudioClip?> { Named("split"), Named("merge") };

        // The picked sound starts in this step and is therefore first. The strike follows by hand,
        // and the roar comes after its 0.3 s, within the 0.35 s run.
        host.Step();
        zone.act.Raise();
        host.RunSeconds(0.35f);

        var paths = device.Voices.Select(v => Path.GetFileNameWithoutExtension(v.Path)).ToList();
        Assert.Equal(3, paths.Count);
        // Either clip may be drawn, so the first sound is checked against both names and the other
        // two in fixed order.
        Assert.Contains(paths[0], new[] { "split", "merge" });
        Assert.Equal(new[] { "zap", "roar" }, paths.Skip(1));
    }

    // ---- animators and particles -----------------------------------------------------------------

    [Theory]
    [InlineData("Fighter", true)]
    [InlineData("Someone Else", false)]
    public void The_controller_swap_goes_by_the_controllers_name(string named, bool swapped)
    {
        using var f = new BattleFixture();
        var fish = f.World.Create("Fish");
        var anim = fish.AddComponent<Animator>();
        anim.Controller = BattleFixture.FighterAnimator;
        // The component sits on a child while the animator is on the fish, so it must find the
        // animator above itself.
        var skin = f.World.Create("Skin", fish.Transform).AddComponent<SetAnimatorC2>();
        // Another controller asset that has the name only.
        skin.ac = new AnimatorController { Name = named };
        skin.act = BattleFixture.FormsAnimator;

        f.Step();

        Assert.Same(swapped ? BattleFixture.FormsAnimator : BattleFixture.FighterAnimator, anim.Controller);
    }

    [Fact]
    public void Particles_play_by_index_with_the_shared_ones_and_an_index_past_the_list_still_plays_the_shared()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Fx");
        ParticleEmitter Emitter(string name)
        {
            var e = f.World.Create(name, o.Transform).AddComponent<ParticleEmitter>();
            // Otherwise an emitter could be running before PlayPar was called, and the checks
            // would prove nothing.
            e.PlayOnStart = false;
            return e;
        }
        var p0 = Emitter("P0");
        var p1 = Emitter("P1");
        var shared = Emitter("Shared");
        var act = o.AddComponent<LoopParticleActivator>();
        act.par = new List<ParticleEmitter?> { p0, p1 };
        act.pur = new List<ParticleEmitter?> { shared };
        f.Step();

        act.PlayPar(1);
        Assert.True(p1.IsEmitting && shared.IsEmitting);
        Assert.False(p0.IsEmitting);
        act.StopPar(1);
        Assert.False(p1.IsEmitting || shared.IsEmitting);

        // The list has indexes 0 and 1, so 2 is past its end: the shared emitter plays and neither
        // listed one does. The call is made twice, but one error is logged.
        act.PlayPar(2);
        act.PlayPar(2);
        Assert.True(shared.IsEmitting);
        Assert.False(p0.IsEmitting || p1.IsEmitting);
        Assert.Single(f.Log.Errors);
        Assert.Contains("PlayPar(2)", f.Log.Errors[0]);
    }

    [Fact]
    public void The_owners_broken_shield_shows_the_objects_and_a_strike_plays_the_named_state()
    {
        using var f = new BattleFixture();
        var owner = f.SpawnAt(BattleFixture.FormsFighter<PlayerBehaviour>("Owner"), 0);
        var ownerAnim = owner.GetComponent<Animator>()!;
        var skill = f.World.Create("Skill");
        var box = skill.AddComponent<DamageCollision>();
        var cracks = f.World.Create("Cracks");
        var glow = f.World.Create("Glow");
        var shower = skill.AddComponent<OwneredAnimatorBooleanActivator>();
        shower.dc = box;
        shower.obj = cracks;
        shower.objsub = glow;
        var player = skill.AddComponent<SetAnoMation>();
        // This component is handed the animator directly, while the shower gets no animator and
        // must reach it through the box's owner.
        player.anim = ownerAnim;
        player.dc = box;
        player.AnimationName = "Recover";
        f.Step();
        // Set after the first step on purpose: the components have already run without an owner
        // and must take up one that arrives later.
        box.Owner = owner.GetComponent<Health>();

        f.Step();
        Assert.False(cracks.ActiveSelf || glow.ActiveSelf);
        ownerAnim.SetBool("ShieldBroken", true);
        f.Step();
        Assert.True(cracks.ActiveSelf && glow.ActiveSelf);

        // Set to true first, so that reading false after the strike shows it was cleared.
        ownerAnim.SetBool("Completed", true);
        box.act.Raise();
        f.Step();
        Assert.Equal("Recover", ownerAnim.CurrentStateName);
        Assert.False(ownerAnim.GetBool("Completed"));
    }

    [Fact]
    public void Entering_the_state_resets_its_trigger()
    {
        using var f = new BattleFixture();
        var c = new AnimatorController { Name = "Gate" };
        c.Parameters.Add(new AnimatorParameter { Name = "Go", Kind = AnimatorParameterKind.Trigger });
        c.Parameters.Add(new AnimatorParameter { Name = "Again", Kind = AnimatorParameterKind.Trigger });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        var idle = new AnimatorState { Name = "Idle" };
        // The only way out of Idle is "Go". No transition uses "Again", so none can consume it.
        idle.Transitions.Add(new AnimatorTransition { To = "Cast", Conditions = { new AnimatorCondition { Parameter = "Go", Mode = ConditionMode.If } } });
        var cast = new AnimatorState { Name = "Cast" };
        cast.Behaviours.Add(new RemoveTriggerEnter { Trigger = "Again" });
        layer.States.Add(idle);
        layer.States.Add(cast);
        c.Layers.Add(layer);
        var anim = f.World.Create("Caster").AddComponent<Animator>();
        anim.Controller = c;
        f.Step();

        anim.SetTrigger("Again");
        f.Step();
        // "Again" outlasts a step in Idle, so its being unset later comes from entering Cast.
        // GetBool is used to read a trigger here.
        Assert.True(anim.GetBool("Again"));
        anim.SetTrigger("Go");
        f.Step();
        Assert.Equal("Cast", anim.CurrentStateName);
        Assert.False(anim.GetBool("Again"));
    }

    [Fact]
    public void The_path_look_keeps_its_scale_at_start()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Eel");
        o.Transform.LocalScale = new Vector3(2, 3, 1);
        var gfx = o.AddComponent<PathFindGFX>();
        f.Step();
        // Changing the scale after the first step shows that DefaultScale is a value kept from the
        // start and does not follow the transform.
        o.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(2, 3, 1), gfx.DefaultScale);
    }
}
