using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped fighters on their fish rigs, and the fighters' clips built on the rig clips.</summary>
public class FighterRigContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    // fighter template, its rig, recoloured (a colour scheme of its own over the rig's), facing (+1 right, -1 left)
    public static TheoryData<string, string, bool, int> Fighters => new()
    {
        { "templates/fighters/Plakat", "plakat", true, 1 },
        { "templates/fighters/Halfmoon", "halfmoon", true, 1 },
        { "templates/fighters/Naga", "giant", true, 1 },
        { "templates/fighters/Varnok", "crowntail", false, 1 },
        { "templates/fighters/Serit", "crowntail", true, 1 },
        { "templates/fighters/Slayer", "veiltail", true, 1 },
        { "templates/fighters/Alam", "wild", true, 1 },
        { "templates/fighters/Ombak", "halfmoon", true, 1 },
        { "templates/enemies/Preman", "wild", true, -1 },
        { "templates/enemies/Bandit", "crowntail", true, -1 },
        { "templates/enemies/PremanKuat", "giant", true, -1 },
        { "templates/enemies/RajaSungai", "veiltail", true, -1 },
        { "templates/enemies/RatuKarang", "halfmoon", true, -1 },
        // The rivals keep the fish's own colours: they are drawn anew each fight.
        { "templates/enemies/JagoanPlakat", "plakat", false, -1 },
        { "templates/enemies/JagoanHalfmoon", "halfmoon", false, -1 },
        { "templates/enemies/JagoanSerit", "crowntail", false, -1 },
        { "templates/enemies/JagoanOmbak", "halfmoon", false, -1 },
    };

    // The bosses' own casts and phases, after the shared states.
    private static readonly Dictionary<string, string[]> BossStates = new()
    {
        ["animators/RajaSungai"] = new[] { "Slam2#", "Skill4#Ranged", "FloodCall#Unmove", "FloodWait#Unmove", "Flood#Unmove", "FloodEnd#", "Roar#Undistrubable", "Enrage#", "Ultimate#" },
        ["animators/RatuKarang"] = new[] { "Skill4#", "Skill5#", "Skill6#Ranged", "Skill7#" },
    };

    private static readonly string[] Parts = { "Body", "Body/Tail", "Body/Dorsal", "Body/Anal", "Body/Ventral", "Body/Pectoral", "Body/Eye" };

    [Theory]
    [MemberData(nameof(Fighters))]
    public void A_fighter_carries_its_rigs_body_part_for_part(string path, string rig, bool recoloured, int facing)
    {
        var library = Library();
        var fighter = library.LoadTemplate(path).Transform;
        var fish = library.LoadTemplate("templates/fish/" + rig).Transform;

        Assert.Equal(Names(fish.Find("Body")!), Names(fighter.Find("Body")!));
        foreach (var part in Parts)
        {
            var mine = fighter.Find(part)!;
            var theirs = fish.Find(part)!;
            Assert.True(theirs.LocalPosition == mine.LocalPosition, $"{path} {part}: at {mine.LocalPosition}, the rig has {theirs.LocalPosition}");
            var r = mine.Object.GetComponent<SpriteRenderer>()!;
            var rr = theirs.Object.GetComponent<SpriteRenderer>()!;
            Assert.Same(rr.Sprite, r.Sprite);
            // The eye keeps its natural colours; a recoloured fighter's other parts take its own scheme.
            if (recoloured && part != "Body/Eye") Assert.NotEqual(rr.MaterialValues, r.MaterialValues);
            else Assert.Equal(rr.MaterialValues, r.MaterialValues);
        }
        Assert.Equal(facing, Math.Sign(fighter.LocalScale.X));
        var animator = fighter.Object.GetComponent<Animator>()!;
        bool longfin = fish.Object.GetComponent<Animator>()!.Controller!.ContentPath.Contains("longfin");
        string shared = longfin ? "animators/FighterLongfin" : "animators/Fighter";
        // The summoner and the boss have state machines of their own, with the shared one's states and tags.
        string own = "animators/" + Path.GetFileName(path);
        var controller = animator.Controller!;
        if (controller.ContentPath == own)
        {
            var expected = States(library.Load<AnimatorController>(shared));
            // Naga breathes from a state per scale form, each a cast like the first.
            if (own == "animators/Naga") expected.InsertRange(expected.IndexOf("Skill1#Ranged") + 1, new[] { "Skill1b#Ranged", "Skill1c#Ranged" });
            // Serit darts aside from shots out of hovering and swimming.
            if (own == "animators/Serit") expected.Add("Blink#");
            if (BossStates.TryGetValue(own, out var extra)) expected.AddRange(extra);
            Assert.Equal(expected, States(controller));
        }
        else
            Assert.Equal(shared, controller.ContentPath);
    }

    private static List<string> States(AnimatorController c) => c.Layers[0].States.Select(s => s.Name + "#" + s.Tag).ToList();

    private static List<string> Names(Transform t)
    {
        var names = new List<string> { t.Object.Name };
        foreach (var c in t.Children) names.AddRange(Names(c).Select(n => t.Object.Name + "/" + n));
        return names;
    }

    // The hitboxes the fighters' clips switch; every clip keys all of them, so a state cut short leaves none on.
    private static readonly string[] StrikeBoxes = { "Attack", "Ring", "Puff", "Head" };

    // the fighters' clip, the rig clip it is built on, the hitbox it switches on (none: it only keys them off)
    [Theory]
    [InlineData("FighterAttack", "attack", "Attack")]
    [InlineData("FighterHit1", "attack", "Attack")]
    [InlineData("FighterHit2", "attack", "Attack")]
    [InlineData("FighterHit3", "attack", "Attack")]
    [InlineData("FighterHurt1", "hurt1", null)]
    [InlineData("FighterHurt2", "hurt2", null)]
    [InlineData("FighterHurt3", "hurt3", null)]
    [InlineData("FighterDie", "die", null)]
    [InlineData("FighterIdle", "idle", null)]
    [InlineData("FighterIdleLongfin", "idle-longfin", null)]
    [InlineData("FighterSkill1", "skill1-spin", "Ring")]
    [InlineData("FighterSkill1Longfin", "skill1-spin", "Ring")]
    [InlineData("FighterSkill2", "skill2-puff", "Puff")]
    [InlineData("FighterSkill2Longfin", "skill2-puff", "Puff")]
    [InlineData("FighterSkill3", "skill3-charge", "Head")]
    public void A_fighter_clip_moves_the_fish_as_its_rig_clip_does_and_switches_only_its_own_hitbox(string clip, string rigClip, string? strikes)
    {
        var library = Library();
        var mine = library.Load<AnimationClip>("animators/clips/" + clip);
        var theirs = library.Load<AnimationClip>("animation/fish/" + rigClip);

        Assert.Equal((theirs.Length, theirs.Loop), (mine.Length, mine.Loop));
        Assert.Equal(Curves(theirs), Curves(mine));
        Assert.Equal(theirs.RootMotion.Select(k => (k.Time, k.X, k.Y)), mine.RootMotion.Select(k => (k.Time, k.X, k.Y)));
        Assert.Equal(StrikeBoxes, mine.Active.Select(t => t.Path));
        foreach (var track in mine.Active)
        {
            Assert.Equal((0f, false), (track.Keys[0].Time, track.Keys[0].Active));
            Assert.False(track.Keys[^1].Active, clip + ": '" + track.Path + "' stays on");
            Assert.Equal(track.Path == strikes, track.Keys.Any(k => k.Active));
        }
    }

    // The interim casts of the fighters' state machine (a new fish starts on them; every shipped fish now
    // has its kit, with its own tests) on a rig that still carries their hitboxes.
    [Theory]
    [InlineData("Varnok")]
    public void Every_cast_of_a_player_fish_strikes_through_its_own_hitbox_not_the_attack(string fish)
    {
        var library = Library();
        var t = library.LoadTemplate("templates/fighters/" + fish);
        var states = library.Load<AnimatorController>("animators/Fighter").Layers[0].States;
        var attack = t.FindChild("Attack")!;
        var attackBox = attack.GetComponent<Engine.Physics.CircleCollider2D>()!;
        var attackPercent = attack.GetComponent<DamageCollision>()!.PercentOfOvverideDMG;

        SceneObject Cast(int i, string path)
        {
            var clip = states.Single(s => s.Name == "Skill" + i).Clip!;
            var track = Assert.Single(clip.Active, a => a.Keys.Any(k => k.Active));
            Assert.Equal(path, track.Path);
            Assert.Contains(track.Keys, k => k.Active && k.Time > 0 && k.Time < clip.Length);
            var box = t.FindChild(path);
            Assert.True(box != null, fish + " Skill" + i + ": no child '" + path + "'");
            Assert.False(box!.ActiveSelf);
            Assert.Equal(attack.Layer, box.Layer);
            return box;
        }

        // The spin: a ring all round the fish, wider than the fish's own body.
        var ring = Cast(1, "Ring");
        var ringBox = ring.GetComponent<Engine.Physics.CircleCollider2D>()!;
        Assert.True(ring.GetComponent<DamageCollision>()!.CanStrike);
        Assert.Equal(System.Numerics.Vector2.Zero, ringBox.Offset);
        Assert.True(ringBox.Radius > t.GetComponent<Engine.Physics.CircleCollider2D>()!.Radius);
        // The puff: a damage zone that strikes on its clock.
        var puff = Cast(2, "Puff");
        Assert.Null(puff.GetComponent<DamageCollision>());
        var zone = puff.GetComponent<ImpulseDamage>()!;
        Assert.True(zone.CanStrike && zone.DamageTick > 0);
        Assert.Equal(System.Numerics.Vector2.Zero, puff.GetComponent<Engine.Physics.CircleCollider2D>()!.Offset);
        // The charge: the head, where the attack strikes but heavier.
        var head = Cast(3, "Head");
        var heavy = head.GetComponent<DamageCollision>()!;
        Assert.True(heavy.CanStrike && heavy.DamageOvveride);
        Assert.True(heavy.PercentOfOvverideDMG > attackPercent, fish + ": the head strikes no harder than the attack");
        Assert.Equal(attackBox.Offset, head.GetComponent<Engine.Physics.CircleCollider2D>()!.Offset);
    }

    private static List<string> Curves(AnimationClip clip) =>
        clip.Curves.Select(c => c.Path + "." + c.Property + ":" + string.Join(" ", c.Keys.Select(k => k.Time + "=" + k.Value))).ToList();

    [Fact]
    public void The_dash_strikes_only_while_it_carries_the_fish_forward()
    {
        var clip = Library().Load<AnimationClip>("animators/clips/FighterAttack");
        var live = clip.Active.Single(t => t.Path == "Attack").Keys;
        float on = live.First(k => k.Active).Time, off = live.Last().Time;
        // The root motion is a velocity: forward (x > 0) only during the dash after the wind-up.
        float forwardFrom = clip.RootMotion.First(k => k.X > 0).Time;
        float lastForward = clip.RootMotion.Last(k => k.X > 0).Time;
        float forwardTo = clip.RootMotion.First(k => k.Time > lastForward).Time;
        Assert.InRange(on, forwardFrom - 0.03f, forwardFrom + 0.03f);
        Assert.InRange(off, forwardTo, forwardTo + 0.05f);
    }

    private static BattleFixture Fixture(ContentLibrary library)
    {
        var f = new BattleFixture();
        f.Arena();
        // The arena's centre, which the bosses' moves look up.
        f.NamedPoint("ArenaCenter", new Vector3(0, 0.15f, 0));
        f.Controller!.segv = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        f.Controller.StatusVX = library.LoadTemplate("templates/battle/StatusVX");
        return f;
    }

    public static TheoryData<string, int, int> Charges()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var fish in new[] { "Halfmoon", "Varnok" })
            foreach (int facing in new[] { 1, -1 })
                foreach (int up in new[] { 1, -1 })
                    rows.Add(fish, facing, up);
        return rows;
    }

    // fish, facing (+1 right, -1 left), the vertical key held (+1 up, -1 down)
    [Theory]
    [MemberData(nameof(Charges))]
    public void A_charge_turns_at_its_start_toward_the_keys_held_and_lunges_that_way(string fish, int facing, int up)
    {
        var library = Library();
        using var f = Fixture(library);
        var fighter = f.Spawn(library.LoadTemplate("templates/fighters/" + fish), Vector3.Zero);
        var rig = new Battle.ControlRig(f, fighter);
        f.StartRound();
        rig.HoldKeys(facing, 0);
        f.Step(3);
        Assert.Equal(facing, Math.Sign(fighter.Transform.LossyScale.X));

        rig.HoldKeys(0, up);
        rig.Anim.SetTrigger("Skill3");
        Assert.True(f.Host.RunUntil(() => rig.Anim.CurrentStateName == "Skill3", 10));
        var from = fighter.Transform.Position;
        // The nose: the body's right, mirrored for a fish facing left.
        float turn = fighter.Transform.Rotation * MathF.PI / 180f;
        var nose = new Vector2(facing * MathF.Cos(turn), facing * MathF.Sin(turn));
        Assert.True(nose.Y * up > 0.1f, "nose " + nose);

        f.Seconds(0.8f);
        var moved = fighter.Transform.Position - from;
        Assert.Equal(facing, Math.Sign(moved.X));
        Assert.True(moved.Y * up > 0.1f * MathF.Abs(moved.X), "moved " + moved);
        Assert.Empty(f.Log.Warnings);
        Assert.Empty(f.Log.Errors);
    }

    public static TheoryData<string, int> Facings()
    {
        var rows = new TheoryData<string, int>();
        foreach (var row in Fighters) rows.Add((string)row[0], (int)row[3]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Facings))]
    public void Every_state_plays_on_every_fighter_without_a_warning_and_strikes_go_the_way_it_faces(string path, int facing)
    {
        var library = Library();
        using var f = Fixture(library);
        var fighter = f.Spawn(library.LoadTemplate(path), Vector3.Zero);
        var animator = fighter.GetComponent<Animator>()!;
        var joints = Parts.Skip(1).Select(p => fighter.Transform.Find(p)!.LocalPosition).ToArray();

        foreach (var state in animator.Controller!.Layers[0].States.Select(s => s.Name).Where(n => n != "Die"))
        {
            animator.SetFloat("Speed", state == "Locomotion" ? 2f : 0f);
            // The status forms hold only while their flag does.
            animator.SetBool("Mengembang", state == "Mengembang");
            animator.SetBool("Completed", state == "Vanished");
            animator.Play(state);
            f.Step(10);
            Assert.Equal(state, animator.CurrentStateName);
            for (int i = 0; i < joints.Length; i++) Assert.Equal(joints[i], fighter.Transform.Find(Parts[i + 1])!.LocalPosition);
        }
        animator.SetFloat("Speed", 0f);
        animator.SetBool("Mengembang", false);
        animator.SetBool("Completed", false);
        animator.Play("Idle");
        f.Seconds(0.5f);

        // The dash's root motion goes through the body: the fish and its hitboxes travel the way it faces.
        float x0 = fighter.Transform.Position.X;
        animator.SetTrigger("Attack");
        bool struck = false;
        for (int frame = 0; frame < 30; frame++)
        {
            f.Step();
            var hitbox = fighter.Transform.Find("Attack")!;
            if (!hitbox.Object.ActiveSelf) continue;
            struck = true;
            var reach = Vector2.Transform(hitbox.Object.GetComponent<Engine.Physics.CircleCollider2D>()!.Offset, hitbox.WorldMatrix);
            Assert.Equal(facing, Math.Sign(reach.X - fighter.Transform.Position.X));
        }
        Assert.True(struck, "the dash never switched its hitbox on");
        Assert.InRange((fighter.Transform.Position.X - x0) * facing, 0.5f, 2f);
        Assert.Empty(f.Log.Warnings);
        Assert.Empty(f.Log.Errors);
    }

    public static TheoryData<string, string, string> CutShort()
    {
        var rows = new TheoryData<string, string, string>();
        // The plakat's casts: its bubble strikes off the fish; the spin's ring and the rush's head are on it.
        foreach (var (trigger, box) in new[] { ("Attack", "Attack"), ("Skill2", "Ring"), ("Skill3", "Head") })
            // "Idle" is where a stun holds the fish.
            foreach (var state in new[] { "Hurt1", "Hurt2", "Hurt3", "Die", "Idle" })
                rows.Add(trigger, box, state);
        return rows;
    }

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_strike_or_cast_cut_short_by_a_hit_or_the_fall_stops_striking(string trigger, string box, string state)
    {
        var library = Library();
        using var f = Fixture(library);
        var fighter = f.Spawn(library.LoadTemplate("templates/fighters/Plakat"), Vector3.Zero);
        var animator = fighter.GetComponent<Animator>()!;
        var hitbox = fighter.Transform.Find(box)!.Object;

        animator.SetTrigger(trigger);
        Assert.True(f.Host.RunUntil(() => hitbox.ActiveSelf, 40), trigger + " never switched '" + box + "' on");
        animator.Play(state);
        f.Step();

        Assert.Equal(state, animator.CurrentStateName);
        Assert.False(hitbox.ActiveSelf);
    }
}
