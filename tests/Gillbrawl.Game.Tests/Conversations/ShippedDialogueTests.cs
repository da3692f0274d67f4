/*
 * Loads shipped scenes in a headless host and checks their conversations against the real string
 * tables. Start replaces the host and opens one scene, after which Box finds the dialogue manager
 * of the current world. One test plays the menu's welcome and then starts the menu again; the
 * other walks the scenes that mention a DialogueTrigger and looks up their texts in two locales.
 * Both starts of a test share one data folder, so what the first stores can affect the second,
 * until Dispose closes host and folder.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;

using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>The shipped conversations, headless on the real content.</summary>
public sealed class ShippedDialogueTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-dialogue-" + Guid.NewGuid().ToString("N"));
    private readonly string _folder = ContentLibrary.FindContentFolder();
    private HeadlessHost _host = null!;

    private void Start(string scene)
    {
        // The old host goes before a new one opens the same data folder; on the first call the
        // field is still null.
        _host?.Dispose();
        var library = new ContentLibrary(_folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        // The fixed local time keeps the run independent of the day and hour it happens.
        _host = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: _folder, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        library.ConfigureWorld(_host.World);
        Assert.True(_host.World.LoadSceneNow(scene));
        _host.Step(2);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    /// <summary>
    /// Looked up on each use, since every Start replaces the world.
    /// </summary>
    private DialogueManager Box => _host.World.FindFirst<DialogueManager>()!;

    [Fact]
    public void The_first_start_plays_the_welcome_once_and_a_later_start_does_not()
    {
        Start("Menu Awal");
        _host.Step(10);
        var box = Box;
        Assert.True(box.IsOpen);
        Assert.Equal("Pak Darsa", box.nameText!.Content);
        var strings = _host.World.GetSystem<StringTables>()!;
        Assert.Equal(strings.Lookup("PengenalanMenu", "1"), box.sa);

        var faces = new List<string>();
        // Starts at 1 because the first sentence is already on screen; the limit of 20 ends the
        // loop if the box never closes.
        int shown = 1;
        while (box.IsOpen && shown < 20)
        {
            var face = Path.GetFileNameWithoutExtension(box.aou!.Transform.GetChild(0).Object.GetComponent<Engine.UI.Image>()!.Sprite!.File);
            // Equal neighbours collapse into one entry, so the list holds changes of face, not one
            // face per sentence.
            if (faces.Count == 0 || faces[^1] != face) faces.Add(face);
            _host.Step(3);
            box.MenuDisplayNextSence(); // completes the typing
            _host.Step();
            _host.Input.Press(Engine.Input.Key.F);
            _host.Step();
            _host.Input.Release(Engine.Input.Key.F);
            _host.Step();
            // The pass that closes the box is not counted: five advances after the first sentence
            // give 6.
            if (box.IsOpen) shown++;
        }
        Assert.Equal(6, shown);
        Assert.Equal(new[] { "darsa-senyum", "darsa-serius", "darsa-tertawa" }, faces);
        Assert.False(box.IsOpen);

        // Same data folder, new host. The 30 steps exceed the 10 after which the first start had
        // its box open.
        Start("Menu Awal");
        _host.Step(30);
        Assert.False(Box.IsOpen);
    }

    [Fact]
    public void Every_shipped_sentence_speaker_and_option_has_its_text_in_both_languages()
    {
        var scenes = Directory.GetFiles(Path.Combine(_folder, "scenes"), "*.json")
            .Where(p => File.ReadAllText(p).Contains("\"DialogueTrigger\"", StringComparison.Ordinal))
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .ToList();
        // An empty list would let the loops below pass without checking anything.
        Assert.Contains("Menu Awal", scenes);
        int checkedTriggers = 0;
        foreach (var scene in scenes)
        {
            Start(scene);
            var strings = _host.World.GetSystem<StringTables>()!;
            foreach (var trigger in _host.World.Scan<DialogueTrigger>(includeInactive: true))
            {
                checkedTriggers++;
                // The opening record and its follow-ups are checked alike.
                foreach (var d in new[] { trigger.dialogue }.Concat(trigger.anotherDialouge))
                {
                    foreach (var locale in new[] { "id", "en-US" })
                    {
                        string where = scene + "/" + trigger.Object.Name + " (" + locale + ")";
                        // A missing table gives null, which is not true, so it fails with the
                        // place named instead of throwing.
                        Assert.True(strings.GetTable(DialogueManager.NameTable, locale)?.TryGet(d.name, out _) == true, where + ": speaker " + d.name);
                        for (int k = 0; k < d.sentences.Length; k++)
                            Assert.True(strings.GetTable(d.LocalizationTableName, locale)?.TryGet(DialogueManager.SentenceKey(k), out _) == true, where + ": sentence " + (k + 1));
                        foreach (var step in d.events)
                            foreach (var option in step.events)
                                Assert.True(strings.GetTable(DialogueManager.ButtonTable, locale)?.TryGet(option.Indetifier, out _) == true, where + ": option " + option.Indetifier);
                    }
                }
            }
        }
        Assert.True(checkedTriggers > 0);
    }
}
