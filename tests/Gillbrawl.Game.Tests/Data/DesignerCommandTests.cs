/*
 * Exercises the commands that DesignerCommands offers by label for a type and runs on an object.
 * The inventory commands change the live inventory, its registry lookup or its save file. The fish
 * commands move stats and pictures between a fish and the fighter object it refers to, and
 * FishWithFighter builds that pair. Run passes back what the command returns, and it throws for a
 * label the object's type does not have.
 */
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class DesignerCommandTests
{
    [Fact]
    public void The_inventory_and_the_fish_offer_their_commands_by_label()
    {
        Assert.Equal(new[] { "Debug Add", "Load", "ReAssign", "SaveThis" }, DesignerCommands.LabelsOf(typeof(TavoInventory)));
        Assert.Equal(new[] { "AutoSprite", "Set Skill Icon By This", "SetAttByChar" }, DesignerCommands.LabelsOf(typeof(CupangCharacter)));
        // The label exists, but on the inventory and not on the fish, so labels are looked up per
        // type.
        var e = Assert.Throws<ArgumentException>(() => DesignerCommands.Run(new TestItems().Plakat, "Debug Add"));
        Assert.Contains("has no designer command 'Debug Add' (it has: AutoSprite, Set Skill Icon By This, SetAttByChar)", e.Message);
    }

    [Fact]
    public void Debug_Add_grants_one_debug_item_and_saves()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i => i.DebugItem = f.Items.Coin);

        DesignerCommands.Run(inv, "Debug Add");
        DesignerCommands.Run(inv, "Debug Add");

        Assert.Equal(2, inv.GetCountOfItem(f.Items.Coin.ID));
        // Reading the file shows that the grants were saved, and Single that the second coin was
        // added to the first entry instead of making another.
        Assert.Equal(2, f.ReadInventoryFile().Single().Count);
    }

    [Fact]
    public void SaveThis_writes_in_place_edits_and_Load_reads_the_file_back()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 3, 5) });

        inv.ItemOnInventory[0].Count = 30;
        DesignerCommands.Run(inv, "SaveThis");
        // The live count now differs from the saved 30, so finding 30 again proves that Load went
        // to the file.
        inv.ItemOnInventory[0].Count = 1;
        var loaded = (List<TavoItemSaveData>)DesignerCommands.Run(inv, "Load")!;

        Assert.Same(loaded, inv.ItemOnInventory);
        Assert.Equal(30, inv.ItemOnInventory[0].Count);
    }

    [Fact]
    public void ReAssign_takes_the_registry_again()
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        var extra = TestItems.Item<Key>("Kunci:Baru", "key", false);
        // The inventory searches what it took from the registry earlier, so an item added later
        // stays unknown to it until ReAssign runs.
        f.Items.Registry.registem.Add(extra);
        Assert.Null(inv.SearchItemByID(extra.ID));

        DesignerCommands.Run(inv, "ReAssign");

        Assert.Same(extra, inv.SearchItemByID(extra.ID));
    }

    /// <summary>
    /// The stats sit on the fighter's root and the movement on a child object, so a command has to
    /// find each in its own place. AtkCD starts at 0 to be overwritten; Shield is 9 and is not set
    /// on the fighter here.
    /// </summary>
    private static (CupangCharacter Fish, Movement Movement, CharacterAttribution Stats) FishWithFighter()
    {
        var fish = TestItems.Fish("Cupang:Cmd", "Cmd", StatusEffectGlobalVarialbe.Rarity.Rare);
        fish.Variable.Add(new Attributes("AtkCD", "", 0));
        fish.Variable.Add(new Attributes("Shield", "", 9));
        var fighter = new SceneObject("Fighter");
        var body = new SceneObject("Body");
        body.Transform.SetParent(fighter.Transform, false);
        var stats = fighter.AddComponent<CharacterAttribution>();
        stats.AtkDamage = 140;
        stats.AtkCD = 1.25f;
        stats.MaxHP = 6200;
        var movement = body.AddComponent<Movement>();
        fish.Character = fighter;
        return (fish, movement, stats);
    }

    [Fact]
    public void SetAttByChar_copies_the_fighters_stats_into_the_template_values()
    {
        var (fish, _, _) = FishWithFighter();

        DesignerCommands.Run(fish, "SetAttByChar");

        // The order shows that values are overwritten where they stand: AtkCD goes from 0 to 1.25
        // ahead of Shield, which keeps its 9.
        Assert.Equal(new[] { ("LV", 1f), ("Experience", 0f), ("HP", 6200f), ("AtkDMG", 140f), ("AtkCD", 1.25f), ("Shield", 9f) }, fish.Variable.Select(v => (v.Name, v.Quantity)));
    }

    [Fact]
    public void Set_Skill_Icon_By_This_hands_the_cards_pictures_to_the_fighter()
    {
        var (fish, movement, _) = FishWithFighter();
        fish.sk1.tex = new Picture { Name = "one" };
        fish.sk2.tex = new Picture { Name = "two" };
        fish.sk3.tex = null;

        DesignerCommands.Run(fish, "Set Skill Icon By This");

        Assert.Equal(new[] { fish.sk1.tex, fish.sk2.tex, null }, new[] { movement.Skill1Image, movement.Skill2Image, movement.Skill3Image });
    }

    [Fact]
    public void AutoSprite_takes_the_fighters_skill_pictures_and_fills_empty_cards()
    {
        var (fish, movement, _) = FishWithFighter();
        var placeholder = new Picture { Name = "placeholder" };
        // The field is private, so it is reached by its name as text; renaming it breaks this test
        // at run time, not when compiling.
        typeof(CupangCharacter).GetField("nus", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(fish, placeholder);
        movement.Skill1Image = new Picture { Name = "s1" };
        movement.Skill2Image = new Picture { Name = "s2" };
        movement.Skill3Image = null;
        fish.bsa = new TexDes { Judul = "Tackle", tex = new Picture { Name = "dash" } };
        // This card has a title but no picture, so it must keep the one and take the other from
        // the fighter.
        fish.sk2.Judul = "Bubble";

        DesignerCommands.Run(fish, "AutoSprite");

        Assert.Equal(new[] { "Tackle", "Skill 1", "Bubble", "Skill 3", "Passive" }, new[] { fish.bsa, fish.sk1, fish.sk2, fish.sk3, fish.psv }.Select(c => c.Judul));
        // The dash card keeps its own picture, cards 1 and 2 take the fighter's, and the third
        // falls back to the placeholder because the fighter has none for it. The passive card ends
        // with the placeholder too.
        Assert.Equal(new[] { "dash", "s1", "s2", "placeholder", "placeholder" }, new[] { fish.bsa, fish.sk1, fish.sk2, fish.sk3, fish.psv }.Select(c => c.tex!.Name));
    }

    [Fact]
    public void A_fish_command_without_a_fighter_template_says_what_is_missing()
    {
        // There is no game fixture here, so the log is captured directly; the command reports the
        // missing fighter there instead of throwing.
        using var capture = Engine.Logging.Log.Capture();
        var fish = TestItems.Fish("Cupang:NoFighter", "x", StatusEffectGlobalVarialbe.Rarity.Common);

        DesignerCommands.Run(fish, "AutoSprite");

        Assert.Contains(capture.Errors, e => e.Contains("Cupang:NoFighter") && e.Contains("Character is not set"));
    }
}
