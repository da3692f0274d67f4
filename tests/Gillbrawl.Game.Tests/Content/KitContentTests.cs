/*
 * Puts shipped skill content to work and checks what comes out. The reef test only builds the
 * scene and reads positions; the others make a BattleFixture, instantiate templates in its world
 * and step it, because badges, links and effects appear or vanish as the world runs. Most of them
 * end by requiring an empty error log or the removal of what was made.
 */
using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped pieces of the second skill kit: the reef's named points, the fang aura, the effects.</summary>
public class KitContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    [Fact]
    public void The_reef_holds_the_named_points_skills_jump_to_inside_its_open_water()
    {
        var roots = Library().BuildScene("Arena Kampung");
        // Inactive objects are searched too, so a second, switched-off WorldDunia would also fail
        // the test.
        var bounds = Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<WorldDunia>(includeInactive: true)));
        foreach (var name in new[] { "ArenaCenter", "ArenaTop" })
        {
            var p = Assert.Single(roots, r => r.Name == name).Transform.Position;
            // The comparisons are strict: a point lying exactly on a border fails.
            Assert.True(p.X > bounds.WorldWide1 && p.X < bounds.WorldWide && p.Y > bounds.WorldLow && p.Y < bounds.WorldHeight, name + " at " + p);
        }
    }

    [Fact]
    public void The_fang_aura_shows_its_badge_under_the_controllers_holder_while_it_lives()
    {
        using var f = new BattleFixture();
        var library = Library();
        var holder = f.World.Create("AzimatActiveSkill").Transform;
        // The holder has to be on the controller before the step, since the badge is expected as
        // its child right after it.
        f.Controller!.AzimatActiveSkill = holder;
        var fish = f.World.Create("Fish");
        var aura = f.World.Instantiate(library.LoadTemplate("templates/effects/TaringAura"), fish.Transform);
        f.Step();

        var badge = Assert.Single(holder.Children).Object;
        Assert.Equal("TaringBadge", badge.Name);
        var amulet = library.Load<Azimat>("items/Azimat_Taring");
        // This compares identity, not looks: the badge must show the very sprite object that the
        // amulet loaded from the same library holds.
        Assert.Same(amulet.Icons, badge.FindChild("Frame/Icon")!.GetComponent<Image>()!.Sprite);
        f.World.Destroy(aura);
        f.Step();
        Assert.False(badge.IsAlive());
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_fish_wearing_the_shipped_fang_amulet_shows_its_badge_until_the_fish_is_gone()
    {
        using var f = new BattleFixture();
        var library = Library();
        var holder = f.World.Create("AzimatActiveSkill").Transform;
        f.Controller!.AzimatActiveSkill = holder;
        var amulet = library.Load<Azimat>("items/Azimat_Taring");
        // The number 40 ties the two records together: the inventory entry carries it as
        // RegisterID and the fish's first amulet slot names it.
        AzimatLister.AzimatInInven.Add(new TavoItemSaveData { ID = amulet.ID, RegisterID = 40, item = amulet });
        var fish = new TavoItemSaveData { ID = "Cupang:Plakat" };
        fish.AzimatSave[0] = 40;
        // The fighter is spawned unstarted so that its fish data is in place before the steps that
        // put on the amulet's aura.
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        fighter.GetComponent<PlayerBehaviour>()!.Disem = fish;
        f.Step(2);

        Assert.Single(fighter.Transform.Children, c => c.Object.Name == "TaringAura");
        Assert.Equal("TaringBadge", Assert.Single(holder.Children).Object.Name);
        f.World.Destroy(fighter);
        f.Step();
        Assert.Empty(holder.Children);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_shipped_lightning_link_reaches_the_fish_it_belongs_to_and_zaps()
    {
        using var f = new BattleFixture();
        var library = Library();
        var zone = f.Zone(Vector3.Zero);
        var bw = zone.Object.AddComponent<Bwakaw>();
        (bw.ID, bw.LightningObject, bw.spawnpos) = (zone, library.LoadTemplate("templates/effects/LightningLink"), zone.Transform);
        // At (3, 4) from a zone at the origin the fish is 5 units away, at an angle of atan(4/3),
        // about 53.13 degrees; both numbers are checked below.
        var fish = f.TaggedBody("Fish", new Vector3(3, 4, 0)).GetComponent<Collider2D>()!;
        f.Step();
        // The event is raised by hand, so the test does not depend on the physics finding an
        // overlap.
        zone.OnRememberCollider.Raise(fish);
        f.Step();
        var link = bw.aof[0].obj!;
        var stretch = link.GetComponent<LightningStretch>()!;
        // Scale times the link's own length is its reach in the world, so the check holds whatever
        // the picture's size.
        Assert.Equal(5f, link.Transform.LossyScale.X * stretch.Length, 3);
        Assert.Equal(53.13f, link.Transform.Rotation, 1);
        Assert.True(link.GetComponent<AudioSource>()!.PlayOnStart);
    }

    [Theory]
    [InlineData("templates/effects/BlinkPuff")]
    [InlineData("templates/effects/SummonCircle")]
    public void The_one_shot_effects_sound_and_go(string path)
    {
        using var f = new BattleFixture();
        var o = f.World.Instantiate(Library().LoadTemplate(path));
        f.Step();
        // The clip is checked after one step, while the effect still lives; 1.3 seconds later it
        // must have removed itself.
        Assert.NotNull(o.GetComponent<AudioSource>()!.Clip);
        f.Seconds(1.3f);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void The_stamina_bar_fills_from_a_meter_pointed_at_it()
    {
        using var f = new BattleFixture();
        var bar = f.World.Instantiate(Library().LoadTemplate("templates/ui/StaminaBar"));
        var meter = f.World.Create("Fish").AddComponent<BattleStaminaSystem>();
        meter.Bar = bar.FindChild("Fill")!.GetComponent<Image>();
        meter.CurrentStamina = 40;
        // Without this, regeneration could move the stamina off 40 before the bar is read. A fill
        // of 0.4 means that a full meter is 100.
        meter.DisableRegen = true;
        f.Step();
        Assert.Equal(0.4f, meter.Bar!.FillAmount, 3);
        Assert.Equal(ImageType.Filled, meter.Bar.Type);
    }
}
