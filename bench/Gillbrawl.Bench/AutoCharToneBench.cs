/*
 * Measures one call of AutoCharTone.FrameStep on a small scene with a dialogue box, two avatars
 * and a trigger. Setup loads the portrait pictures, builds the looks through Look, marks one
 * character as the talker and runs the tone step twice before anything is timed. ToneStep then
 * repeats that call on the same scene, which Cleanup disposes.
 */
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;

namespace Gillbrawl.Bench;

/// <summary>The speaker toning of a story trigger: its frame step with two portraits of three images each.</summary>
[MemoryDiagnoser]
public class AutoCharToneBench
{
    private HeadlessHost _host = null!;
    private AutoCharTone _tone = null!;

    [GlobalSetup]
    public void Setup()
    {
        var library = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(DialogueManager).Assembly));
        _host = new HeadlessHost(contentFolder: library.ContentFolder);
        var w = _host.World;
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var box = w.Create("Box", canvas.Transform).AddComponent<DialogueManager>();
        box.Avatar = w.Create("Avatar", box.Transform).AddComponent<Image>();
        box.Avatar1 = w.Create("Avatar1", box.Transform).AddComponent<Image>();
        var trigger = w.Create("Cerita").AddComponent<DialogueTrigger>();
        _tone = trigger.Object.AddComponent<AutoCharTone>();
        _tone.DarkColor = new Engine.Backends.Color(0.42f, 0.39f, 0.47f, 1f);
        _host.Step(2);
        box.aou = Look(library, "Darsa", "darsa").MakeThis(box.Avatar.Transform);
        box.aou1 = Look(library, "Laras", "laras").MakeThis(box.Avatar1.Transform);
        // TalkerName equals the CharacterName of the first look only, so the toning has one
        // portrait that is talking and one that is not.
        box.LastTalker = trigger;
        box.TalkerName = "Darsa";
        // Both calls belong to the set-up, so ToneStep times the repeated work and not the first
        // look-ups.
        _tone.FrameStep(); // finds its trigger
        _tone.FrameStep(); // gathers the portraits' images
    }

    // A body with two overlays: three images a portrait.
    private static CharacterInDialogueRuntime Look(ContentLibrary library, string name, string folder)
    {
        var body = library.Load<Picture>("pictures/portraits/" + folder + "/body.png");
        // The face picture serves both overlays and both characters; only the body differs by
        // folder.
        var face = library.Load<Picture>("pictures/portraits/faces/darsa-senyum.png");
        return new CharacterInDialogueRuntime
        {
            CharacterName = name,
            character = new CharacterInDialogue
            {
                Base = body,
                apid = new[] { new AdditionalAppInDialogue { Name = "Wajah", Icon = face }, new AdditionalAppInDialogue { Name = "Mata", Icon = face } },
            },
        };
    }

    /// <summary>
    /// Calls the component directly and not through the host, which keeps the rest of the frame out
    /// of the figure.
    /// </summary>
    [Benchmark]
    public void ToneStep() => _tone.FrameStep();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
