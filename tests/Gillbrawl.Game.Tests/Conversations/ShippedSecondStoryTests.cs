/*
 * Plays one story from the village menu to its completed slot, in a single long test on a headless
 * host. The test closes the welcome, adds the pass, starts slot 9 and waits for the story scene.
 * It then records what each row shows, advances, and checks the collected rows together once the
 * loop ends. An empty last row passes control to a closing record, whose option leads back to the
 * menu. The steps build on each other, so their order matters.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>Citarung's second story, written as rows, from the village screen with the Cibiru pass held.</summary>
public sealed class ShippedSecondStoryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-story2-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedSecondStoryTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private DialogueManager Box => _host.World.FindFirst<DialogueManager>()!;

    private string Text(string table, string key) => _host.World.GetSystem<StringTables>()!.Lookup(table, key);

    /// <summary>
    /// Portrait objects are named after the character plus a suffix; without it the name can be
    /// compared with TalkerName. A missing or destroyed portrait gives an empty string.
    /// </summary>
    private static string Speaker(Engine.Scenes.SceneObject? portrait) => portrait.IsAlive() ? portrait.Name.Replace(CharacterInDialogueRuntime.NameSuffix, "") : "";

    [Fact]
    public void The_second_story_plays_its_rows_with_three_portraits_tones_and_backgrounds_hands_over_and_its_choice_completes_the_slot()
    {
        _host.Step(10);
        while (Box.IsOpen) Box.MenuDisplayNextSence();
        var inventory = TavoInventory.instance!;
        inventory.AddItem(inventory.gl!.registem.Single(i => i.ContentPath == "items/Kampung_Cibiru"), 1);
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        // Slots and their buttons share an index, so this confirms that button 9 below starts the
        // intended story.
        Assert.Equal("Cerita 2", menu.Perdandingan[0].battle[9].battle!.Name);
        menu.BattleBut[9].tombol!.Press();
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "StoryMode", 600));
        _host.Step(10);

        var trigger = _host.World.Find("Cerita2")!.GetComponent<DialogueTrigger>()!;
        var rows = _host.World.Find("Cerita2")!.GetComponent<DialogueTriggerSimplified>()!;
        var tone = _host.World.Find("Cerita2")!.GetComponent<AutoCharTone>()!;
        Assert.Same(trigger, Box.LastTalker);
        var group = rows.Sentences[0];
        var seen = new List<(string Talker, string Left, string Right, bool Mid, bool Dimmed, string Background)>();
        // The last row is left out because its empty sentence is never shown; with eight rows the
        // loop records seven.
        for (int k = 0; k < group.Sentences.Count - 1; k++)
        {
            Assert.Equal(Text("Cerita2", DialogueManager.SentenceKey(k)), Box.sa);
            _host.Step(2); // the tone follows in the next frame
            var row = group.Sentences[k];
            // Recorded before advancing, as the next row restages the same objects. A disabled
            // background is noted as an empty string.
            seen.Add((Box.TalkerName, Speaker(Box.aou), Speaker(Box.aou1), rows.MidCharacterTemplate!.ActiveSelf,
                rows.MidCharacterDark!.Object.ActiveSelf, Box.StaticBackground!.Enabled ? Box.StaticBackground.Sprite!.ContentPath : ""));
            // The speaker's portrait is lit, the other darkened.
            foreach (var (portrait, name) in new[] { (Box.aou, "Darsa"), (Box.aou1, "Laras") })
            {
                var color = portrait!.GetComponent<Image>()!.Color;
                // When Bandi speaks neither name matches, so both side portraits are expected
                // dark.
                Assert.Equal(row.TalkerName == name ? tone.ElightenColor : tone.DarkColor, color);
            }
            // The first call completes the typing and the second moves on; a single call could
            // leave the same sentence for the next pass.
            Box.MenuDisplayNextSence();
            Box.MenuDisplayNextSence();
        }
        // Bandi stands in the middle from the second row, dimmed unless he speaks; the riverside turns to dusk.
        Assert.All(seen, s => Assert.Equal(("Darsa", "Laras"), (s.Left, s.Right)));
        Assert.Equal(new[] { false, true, true, true, true, true, true }, seen.Select(s => s.Mid));
        Assert.All(seen.Where(s => s.Mid), s => Assert.Equal(s.Talker != "Bandi", s.Dimmed));
        // Without this, the check above would also pass if Bandi never spoke and stayed dimmed
        // throughout.
        Assert.Contains(seen, s => s.Mid && !s.Dimmed);
        Assert.Equal("pictures/story/citarung.png", seen[0].Background);
        Assert.Equal("pictures/story/arena-senja.png", seen[^1].Background);
        Assert.Equal("Juragan Bandi", seen.Where(s => s.Talker == "Bandi").Select(_ => Text("Character Name Collection", "Bandi")).First());

        // The empty last row hands over to the closing record; its choice waits after its last sentence.
        Assert.Same(trigger.anotherDialouge[0], Box.dll);
        Assert.Equal(Text("Cerita2_Penutup", "1"), Box.sa);
        Assert.False(rows.MidCharacterTemplate!.ActiveSelf);
        // No option may show while the closing sentence is still the current step.
        Assert.Empty(Box.button);
        _host.Input.Press(Engine.Input.Key.F);
        _host.Step();
        _host.Input.Release(Engine.Input.Key.F);
        _host.Step(2);
        var option = Assert.Single(Box.button);
        Assert.Equal("Cerita2_Pulang", option.Identifier);
        _host.Input.Press(Engine.Input.Key.F);
        _host.Step();
        _host.Input.Release(Engine.Input.Key.F);
        _host.Step(2);
        // Another F while the choice waits neither adds a button nor removes the one there; the
        // story goes on through the button itself.
        Assert.Single(Box.button);
        option.buton!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Menu Awal", 600));
        _host.RunSeconds(1f);
        // The instance is read again, since the earlier menu variable was taken before two scene
        // changes.
        Assert.True(BattleKampung.instance!.Perdandingan[0].battle[9].Completed);
    }
}
