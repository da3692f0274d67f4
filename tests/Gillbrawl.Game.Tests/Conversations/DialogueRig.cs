using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;
using GameDialogue = Gillbrawl.Game.Dialogue.Dialogue;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>
/// A dialogue box built in code: name and sentence texts, two anchors, a button parent and an
/// option template, over a game fixture whose tables hold "Character Name Collection",
/// "DialogueButton" and the sentence tables "T" and "U". The tables are ready when it returns.
/// </summary>
internal sealed class DialogueRig : IDisposable
{
    public static readonly (string, string, string)[] Tables =
    {
        ("Character Name Collection", "Darsa", "Pak Darsa"),
        ("DialogueButton", "Juara", "Jadi juara"),
        ("T", "1", "T satu"), ("T", "2", "T dua"), ("T", "3", "T tiga"),
        ("U", "1", "U satu"), ("U", "2", "U dua"),
    };

    public GameFixture F { get; }
    public DialogueManager Box { get; private set; } = null!;
    public readonly List<string> Fired = new();

    public DialogueRig(bool writeTables = true)
    {
        F = new GameFixture();
        if (writeTables)
        {
            F.WriteStrings("id", Tables);
            F.Restart();
        }
        Build();
    }

    /// <summary>A new run over the same files (the remembered choices are read again).</summary>
    public void Restart()
    {
        F.Restart();
        Build();
    }

    private void Build()
    {
        var w = F.World;
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var root = w.Create("Box", canvas.Transform);
        var box = root.AddComponent<DialogueManager>();
        box.nameText = w.Create("Name", root.Transform).AddComponent<Text>();
        box.dialogueText = w.Create("Sentence", root.Transform).AddComponent<Text>();
        box.Avatar = w.Create("Avatar", root.Transform).AddComponent<Image>();
        box.Avatar1 = w.Create("Avatar1", root.Transform).AddComponent<Image>();
        var parent = w.Create("ButtonParent", canvas.Transform);
        parent.AddComponent<RectTransform>();
        box.ButtonParent = parent.Transform;
        var option = new SceneObject("Option");
        var button = option.AddComponent<Button>();
        var label = new SceneObject("Label");
        label.Reparent(option.Transform, false);
        var db = option.AddComponent<DialougeButton>();
        db.buton = button;
        db.identiver = label.AddComponent<Text>();
        box.ButtonGameObject = option;
        Box = box;
        F.Host.Step(2);
    }

    public string Shown => Box.dialogueText!.Content;
    public string Name => Box.nameText!.Content;

    /// <summary>A step that records "<paramref name="tag"/>" when it fires, with options.</summary>
    public DialougeEffent Step(int index, string tag, bool onComplete = false, params ButtonKerem[] options)
    {
        var step = new DialougeEffent { Index = index, OnComplete = onComplete, events = options };
        step.enven.AddListener(() => Fired.Add(tag));
        return step;
    }

    public static ButtonKerem Option(string id, bool canRemake = false, Action? onClick = null)
    {
        var option = new ButtonKerem { Indetifier = id, Name = id + " label", CanRemake = canRemake };
        if (onClick != null) option.eventOnClick.AddListener(onClick);
        return option;
    }

    public static GameDialogue Talk(string table, params string[] sentences) =>
        new() { name = "Darsa", sentences = sentences, LocalizationTableName = table };

    /// <summary>A trigger on an object of its own, with alternates.</summary>
    public DialogueTrigger Trigger(string name, GameDialogue main, params GameDialogue[] alternates)
    {
        var t = F.World.Create(name).AddComponent<DialogueTrigger>();
        t.dialogue = main;
        t.anotherDialouge = alternates;
        return t;
    }

    /// <summary>Types the shown sentence out (completes it with a tap) and taps on.</summary>
    public void Tap() => Box.MenuDisplayNextSence();

    public void TapThrough()
    {
        if (Box.Reach < Box.CharArray.Length) Box.MenuDisplayNextSence();
        Box.MenuDisplayNextSence();
    }

    /// <summary>Presses F for a frame and releases it in the next.</summary>
    public void ReleaseF()
    {
        F.Host.Input.Press(Engine.Input.Key.F);
        F.Host.Step();
        F.Host.Input.Release(Engine.Input.Key.F);
        F.Host.Step();
    }

    /// <summary>A picture of that size (a header-only file: the headless device reads sizes, not pixels).</summary>
    public Picture Pic(string name, int w, int h)
    {
        var path = Path.Combine(F.Root, name + ".png");
        File.WriteAllBytes(path, PngInfo.SizeOnlyFile(w, h));
        return new Picture { Name = name, File = path };
    }

    public void Dispose() => F.Dispose();
}
