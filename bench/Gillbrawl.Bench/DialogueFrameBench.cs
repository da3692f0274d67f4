using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;

namespace Gillbrawl.Bench;

/// <summary>
/// The dialogue box: its own frame step typing a 200-letter sentence; a frame of the shipped
/// "StoryMode" while "Cerita 1" types, with two portraits on the box (recording draw device); and
/// opening a conversation with two portraits (then closing it and the frame that removes them).
/// </summary>
[MemoryDiagnoser]
public class DialogueFrameBench
{
    private HeadlessHost _host = null!;
    private DialogueManager _box = null!;
    private Dialogue _two = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentLibrary.FindContentFolder();
        _data = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-dialogue-" + Guid.NewGuid().ToString("N"));
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        _host = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: folder);
        library.ConfigureWorld(_host.World);
        var stage = library.Load<BattleData>("stages/Citarung_Cerita1");
        var carrier = _host.World.Create("NextScene").AddComponent<NextScene>();
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { battle = stage };
        _host.World.KeepAcrossLoads(carrier.Object);
        if (!_host.World.LoadSceneNow(NextScene.StoryScene)) throw new InvalidOperationException("no StoryMode");
        _host.Step(10);
        _box = _host.World.FindFirst<DialogueManager>() ?? throw new InvalidOperationException("no box");
        if (!_box.IsOpen) throw new InvalidOperationException("the story did not start");

        Look(Picture(library, "pictures/avatars/avatar-1.png"), out var left);
        Look(Picture(library, "pictures/avatars/avatar-2.png"), out var right);
        _two = new Dialogue { name = "Darsa", KarakterTerlibat = left, KarakterTerlibat1 = right, sentences = new[] { new string('a', 200) } };
        _box.EndDialogue();
        _box.StartDialogue(_two);
        _host.Step(2);
        if (_box.aou == null || _box.aou1 == null) throw new InvalidOperationException("no portraits");
        _box.DelayPerLetter = 0f;
    }

    private static Picture Picture(ContentLibrary library, string path) => library.Load<Picture>(path);

    private static void Look(Picture body, out CharacterInDialogueRuntime look) =>
        look = new CharacterInDialogueRuntime
        {
            CharacterName = body.Name,
            character = new CharacterInDialogue { Base = body, apid = new[] { new AdditionalAppInDialogue { Name = "Wajah", Icon = body } } },
        };

    /// <summary>The box's own frame step, always typing (the sentence starts again when typed out).</summary>
    [Benchmark]
    public void TypingStep()
    {
        if (_box.Reach >= _box.CharArray.Length) _box.Reach = 0;
        _box.FrameStep(1f / 64f);
    }

    /// <summary>A whole frame of the story scene while the box types under two portraits.</summary>
    [Benchmark]
    public void StoryFrameTyping()
    {
        if (_box.Reach >= _box.CharArray.Length) _box.Reach = 0;
        _host.Step();
    }

    /// <summary>Opening with two portraits, closing, and the frame that destroys the old ones.</summary>
    [Benchmark]
    public void OpenWithTwoPortraits()
    {
        _box.EndDialogue();
        _box.StartDialogue(_two);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
