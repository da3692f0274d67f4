/*
 * Checks the shipped content against what the battle code expects of it. Most tests load assets
 * through a fresh ContentLibrary and inspect the result: the parts and values of the fighter
 * templates, the state names and transitions of the animators, and the parts of the status icon
 * templates. One test builds a faulty registry by hand and repairs it step by step to see which
 * field validation names. The last puts two shipped fighters in an arena and steps the world until
 * one falls, so templates, animators, hitboxes and the round decision have to work together.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The shipped fighter templates, their state machine and the registry's status-icon templates.</summary>
public class FighterContentTests
{
    /// <summary>
    /// Looked up once for the class, while Library() builds a new library on each call. Tests that
    /// compare assets by reference therefore keep one library in a local and load both sides from
    /// it.
    /// </summary>
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    // fish, the state machine of its rig (the long-fin twin for the heavy tails)
    public static TheoryData<string, string> Fighters => new()
    {
        { "Plakat", "animators/Plakat" },
        { "Halfmoon", "animators/Halfmoon" },
        { "Naga", "animators/Naga" },
        { "Varnok", "animators/Varnok" },
        { "Serit", "animators/Serit" },
        { "Slayer", "animators/Slayer" },
        { "Alam", "animators/Alam" },
        { "Ombak", "animators/Ombak" },
    };

    /// <summary>
    /// The item's Character and the template loaded by path must be the same object, so the stats
    /// compared below belong to the template that battles use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fighters))]
    public void A_fighter_template_carries_the_fighter_parts_with_its_fishs_values(string name, string animator)
    {
        var library = Library();
        var fish = library.Load<CupangCharacter>("items/Cupang_" + name);
        var t = fish.Character!;
        Assert.Same(library.LoadTemplate("templates/fighters/" + name), t);

        var ca = t.GetComponent<CharacterAttribution>()!;
        // Single also fails the test when the fish lacks the attribute or lists it twice.
        float Value(string attribute) => fish.Variable.Single(v => v.Name == attribute).Quantity;
        Assert.Equal((Value("HP"), Value("Shield"), Value("AtkDMG"), Value("AtkCD")), (ca.MaxHP, ca.MaxShield, ca.AtkDamage, ca.AtkCD));
        Assert.NotNull(t.GetComponent<PlayerBehaviour>());
        Assert.NotNull(t.GetComponent<Health>());
        Assert.NotNull(t.GetComponent<Movement>());
        Assert.True(t.GetComponent<CircleCollider2D>()!.IsTrigger);
        Assert.NotNull(t.GetComponent<DamageCollision>());
        // Knock-back has to act on the fighter's own body, so the reference must point at the
        // template's Rigidbody2D and not merely be set.
        Assert.Same(t.GetComponent<Rigidbody2D>(), t.GetComponent<BruteForce>()!.rbd2);
        var attack = t.FindChild("Attack")!;
        // The attack hitbox is ready to strike, but its object starts inactive.
        Assert.False(attack.ActiveSelf);
        Assert.True(attack.GetComponent<DamageCollision>()!.CanStrike);
        Assert.NotNull(t.FindChild("Body")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite);
        Assert.Same(library.Load<AnimatorController>(animator), t.GetComponent<Animator>()!.Controller);
        Assert.True(t.GetComponent<Animator>()!.ApplyRootMotion);
    }

    [Theory]
    [InlineData("animators/Fighter")]
    [InlineData("animators/FighterLongfin")]
    [InlineData("animators/Naga")]
    [InlineData("animators/Halfmoon")]
    [InlineData("animators/Plakat")]
    [InlineData("animators/Varnok")]
    [InlineData("animators/Serit")]
    [InlineData("animators/Slayer")]
    [InlineData("animators/Alam")]
    [InlineData("animators/Ombak")]
    public void The_fighters_state_machines_have_their_states_and_are_sound(string path)
    {
        // Naga breathes from a state per scale form; Serit darts aside from shots.
        bool forms = path == "animators/Naga";
        var extra = path == "animators/Serit" ? new[] { "Blink" } : Array.Empty<string>();
        var controller = Library().Load<AnimatorController>(path);
        var problems = new List<string>();
        // Check fills the list with what it found, and the joined list becomes the failure
        // message.
        Assert.True(controller.Check(problems), string.Join("\n", problems));
        var skill1 = forms ? new[] { "Skill1", "Skill1b", "Skill1c" } : new[] { "Skill1" };
        // The comparison covers order as well as names. For Naga the run after hit3 is Skill1,
        // Skill1b, Skill1c, Skill2; Serit has Blink after Die.
        Assert.Equal(new[] { "Idle", "Locomotion", "Attack", "hit1", "hit2", "hit3" }.Concat(skill1).Concat(new[] { "Skill2", "Skill3", "Hurt1", "Hurt2", "Hurt3", "Mengembang", "Vanished", "Release", "Die" }).Concat(extra),
            controller.Layers[0].States.Select(s => s.Name));
        // Only the last stand gets up again, on "Endure".
        var die = controller.Layers[0].States.Single(s => s.Name == "Die").Transitions;
        // For Naga, Die must have exactly one transition with exactly one condition; for the
        // others it has no way out.
        if (forms) Assert.Equal("Endure", Assert.Single(Assert.Single(die).Conditions).Parameter);
        else Assert.Empty(die);
        // The reactions keep the fish movable: it may strike back out of them.
        Assert.All(controller.Layers[0].States.Where(s => s.Name.StartsWith("Hurt")), s => Assert.Equal("Skipable", s.Tag));
    }

    [Fact]
    public void The_registry_holds_the_status_holder_and_world_icon_templates()
    {
        var registry = Library().Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        var hold = registry.StatusEffectHold!;
        Assert.NotNull(hold.GetComponent<DamageCollision>());
        Assert.NotNull(hold.GetComponent<StatusHoldFollow>());
        var icon = registry.statusEffectWorldDisp!;
        Assert.NotNull(icon.GetComponent<Image>());
        // The slider must fill the icon's own Fill object; a FillRect pointing elsewhere would
        // leave the icon's display unchanged.
        Assert.Same(icon.FindChild("Fill Area/Fill")!.GetComponent<RectTransform>(), icon.GetComponent<Slider>()!.FillRect);
        var hud = Library().LoadTemplate("templates/battle/StatusVX");
        Assert.NotNull(hud.GetComponent<Image>());
        Assert.NotNull(hud.GetComponent<GriefFriend>());
    }

    [Fact]
    public void A_registry_whose_holder_lacks_its_hitbox_is_refused_naming_the_field()
    {
        var registry = Asset.Create<StatusEffectGlobalVarialbe>("r");
        // The colours are filled in first because the text from Validate must start with the
        // holder's complaint.
        registry.WorldColor = Enumerable.Repeat(Engine.Backends.Color.White, 6).ToList();
        registry.StatusEffectHold = new SceneObject("Bare");
        Assert.StartsWith("StatusEffectHold: the template 'Bare' has no DamageCollision", registry.Validate());
        // With the hitbox added the holder passes, so the next message has to name the icon, which
        // has an Image but no Slider yet.
        registry.StatusEffectHold.AddComponent<DamageCollision>();
        registry.statusEffectWorldDisp = new SceneObject("Icon");
        registry.statusEffectWorldDisp.AddComponent<Image>();
        Assert.StartsWith("statusEffectWorldDisp: the template 'Icon' needs a Slider with a FillRect", registry.Validate());
    }

    [Fact]
    public void Two_shipped_fighters_fight_until_one_falls()
    {
        var library = Library();
        using var f = new BattleFixture();
        f.Arena();
        // The shipped registry and icon template go onto the controller before the fighters spawn,
        // so the effect added below meets the shipped content.
        f.Controller!.segv = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        f.Controller.StatusVX = library.LoadTemplate("templates/battle/StatusVX");
        var plakat = f.Spawn(library.LoadTemplate("templates/fighters/Plakat"), new Vector3(-0.6f, 0, 0), start: false);
        var naga = f.Spawn(library.LoadTemplate("templates/fighters/Naga"), new Vector3(0.6f, 0, 0), 180f);
        var fighters = new[] { plakat, naga };
        // The effect's icon must hang under the Naga's own status holder, and its slider starts
        // full at 1.
        var rec = naga.GetComponent<CharaBaseBehaviour>()!.AddEffect(Asset.Create<StatusEffectBase>("Watched"))!;
        Assert.Same(naga.GetComponent<CharaBaseBehaviour>()!.Hold!.Transform, rec.GeneratedUI!.Transform.Parent);
        Assert.Equal(1f, rec.GeneratedUI.GetComponent<Slider>()!.Value);

        int frames = 0;
        // The frame count rises only while both are alive. If 5000 frames pass without a fall the
        // loop ends, and Single below fails because no fighter is at zero HP.
        while (fighters.All(o => o.GetComponent<Health>()!.CurrentHP > 0) && frames++ < 5000)
        {
            foreach (var o in fighters)
            {
                var anim = o.GetComponent<Animator>()!;
                // Triggered only from Idle, so a new attack is not requested while another state
                // is still playing.
                if (anim.CurrentStateName == "Idle") anim.SetTrigger("Attack");
                // Knock-back drives them apart; keep them at arm's length.
                o.GetComponent<Rigidbody2D>()!.Position = new Vector2(o == plakat ? -0.6f : 0.6f, 0);
            }
            f.Step();
        }
        // A few more steps let the fallen fish enter its Die state and the decision reach the
        // controller.
        f.Step(5);

        // Single also rules out a double knock-out, where both would be at zero HP.
        var fallen = fighters.Single(o => o.GetComponent<Health>()!.CurrentHP <= 0);
        Assert.Same(plakat, fallen); // Naga hits harder and holds more
        Assert.Equal("Die", fallen.GetComponent<Animator>()!.CurrentStateName);
        // Exactly one decision is expected, carrying the loser's behaviour; a second report for
        // the same fall would fail here.
        Assert.Equal(new[] { fallen.GetComponent<CharaBaseBehaviour>() }, f.Controller.Decisions);
        Assert.False(f.Controller.RoundPlayerSideWin); // a player fighter fell
        Assert.Empty(f.Log.Errors);
    }
}
