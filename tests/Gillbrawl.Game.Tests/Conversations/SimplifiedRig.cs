/*
 * Builds a small dialogue scene around a DialogueTriggerSimplified, on top of a DialogueRig whose
 * fixture supplies the world and the host. The constructor wires the objects and images in one go
 * and, unless told otherwise, ends by stepping the host once. The static factories make the
 * characters, rows and groups a test passes in, and Live counts the portraits under an anchor
 * afterwards. Whoever creates the rig disposes it, which disposes the DialogueRig.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>
/// A dialogue rig with a story object carrying a trigger and a row-based trigger, a library of
/// three characters ("d" Darsa, "l" Laras, "b" Bandi with one overlay), a middle holder with
/// its darkened copies, and a background image left on (as a plain panel would be).
/// </summary>
internal sealed class SimplifiedRig : IDisposable
{
    public DialogueRig R { get; } = new();
    /// <summary>
    /// Null when the rig was built with withTrigger false, although the type says otherwise, so
    /// such a test must not read it.
    /// </summary>
    public DialogueTrigger Trigger { get; }
    public DialogueTriggerSimplified Rows { get; }
    public SceneObject Mid { get; }
    public Image Background { get; }

    public SimplifiedRig(bool start = true, bool withTrigger = true, params DialogueGroupSimplified[] groups)
    {
        var w = R.F.World;
        var o = w.Create("Cerita2");
        Trigger = withTrigger ? o.AddComponent<DialogueTrigger>() : null!;
        Rows = o.AddComponent<DialogueTriggerSimplified>();
        // The groups are copied into a new list, so passing none gives an empty list and not null.
        Rows.Sentences = new List<DialogueGroupSimplified>(groups);
        Rows.CharacterLib = new List<CharacterInDialogueRuntime>
        {
            Appearance("Darsa", "d", Character("darsa")),
            Appearance("Laras", "l", Character("laras")),
            Appearance("Bandi", "b", Character("bandi", overlay: true)),
        };
        Mid = w.Create("Mid", R.Box.Transform);
        Rows.MidCharacterTemplate = Mid;
        Rows.MidCharacterBase = w.Create("Base", Mid.Transform).AddComponent<Image>();
        Rows.MidCharacterExpression = w.Create("Expression", Rows.MidCharacterBase.Transform).AddComponent<Image>();
        Rows.MidCharacterDark = w.Create("Dark", Mid.Transform).AddComponent<Image>();
        Rows.MidCharacterDarkExpression = w.Create("DarkExpression", Rows.MidCharacterDark.Transform).AddComponent<Image>();
        Mid.SetActive(false);
        Background = w.Create("StaticBackground", R.Box.Transform).AddComponent<Image>();
        R.Box.StaticBackground = Background;
        // With start false no step has run yet, so a test can still change the setup and then step
        // the host itself.
        if (start) R.F.Host.Step();
    }

    public CharacterInDialogue Character(string name, bool overlay = false) => new()
    {
        Name = name,
        Base = R.Pic(name, 56, 72),
        Scale = new System.Numerics.Vector3(1.5f, 1.5f, 1),
        apid = overlay ? new[] { new AdditionalAppInDialogue { Name = "Wajah", Icon = R.Pic(name + "-wajah", 20, 20) } } : Array.Empty<AdditionalAppInDialogue>(),
    };

    public static CharacterInDialogueRuntime Appearance(string name, string sub, CharacterInDialogue c) =>
        new() { CharacterName = name, SubName = sub, character = c };

    /// <summary>
    /// realMid defaults to the third character's CharacterName, "Bandi", and not to its SubName
    /// "b"; it is filled in even when mid is left out.
    /// </summary>
    public static DialogueSimplified Row(string talker, string sentence, string left = "", string right = "", string mid = "", string realMid = "Bandi") =>
        new() { TalkerName = talker, Sentence = sentence, LeftCharacter = left, RightCharacter = right, MidCharacter = mid, RealMidCharacter = realMid };

    public static DialogueGroupSimplified Group(string name, string table, params DialogueSimplified[] rows) =>
        new() { GroupName = name, LocalizationTableName = table, Sentences = new List<DialogueSimplified>(rows) };

    /// <summary>The live (not being destroyed) portraits under an anchor.</summary>
    public static int Live(Image anchor)
    {
        int n = 0;
        // A portrait marked for destruction can still be attached to its anchor, so ChildCount
        // alone could count one that is on its way out.
        for (int i = 0; i < anchor.Transform.ChildCount; i++)
            if (!anchor.Transform.GetChild(i).Object.IsDestroying()) n++;
        return n;
    }

    public void Dispose() => R.Dispose();
}
