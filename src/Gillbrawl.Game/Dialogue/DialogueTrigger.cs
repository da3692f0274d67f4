using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// A scene's holder of one conversation and its alternates, named by its object (a story
/// stage's dialogue group). Starts them in the scene's dialogue box; designer lists bound to its
/// operations branch into alternates, change faces and rename the speaker. An operation asked
/// for by a step while the box fires steps runs when the box is done firing.
/// </summary>
public class DialogueTrigger : Component, IContentValidation
{
    /// <summary>Seconds after the scene starts at which a self-starting trigger starts.</summary>
    public const float StartDelay = 0.05f;

    /// <summary>Seconds after a start at which the table names are set once more.</summary>
    public const float TableRefreshDelay = 0.1f;

    public Dialogue dialogue = new();
    public Dialogue[] anotherDialouge = Array.Empty<Dialogue>();
    public CharacterInDialogueRuntime[] CharacterLib = Array.Empty<CharacterInDialogueRuntime>();

    /// <summary>Start by itself when the scene starts; the next-battle carrier also uses it as "already started".</summary>
    public bool TriggerStart;

    /// <summary>Fired when the main conversation starts. Designer data names it "OnStart"; in code that
    /// name is every component's start step, so the field is called OnStarted here.</summary>
    [ContentName("OnStart")]
    public EventList OnStarted = new();

    protected override void OnStart()
    {
        if (TriggerStart) Invoke(SelfStart, StartDelay);
    }

    // A story start clears the mark on the scene's other triggers: one cleared before it is due stays quiet.
    private void SelfStart()
    {
        if (TriggerStart) TriggerDialogue();
    }

    private DialogueManager? Box(string operation)
    {
        var box = World.FindFirst<DialogueManager>();
        if (box == null) Log.Error("DialogueTrigger '" + Name + "': " + operation + " found no dialogue box in the scene; nothing done.");
        return box;
    }

    /// <summary>Starts the main conversation.</summary>
    [Bindable]
    public void TriggerDialogue()
    {
        var box = World.FindFirst<DialogueManager>();
        if (box != null && box.FiringSteps)
        {
            box.RunOrDefer(TriggerDialogue);
            return;
        }
        OnStarted.Invoke();
        box ??= Box("TriggerDialogue");
        if (box == null) return;
        SetTables(box, dialogue.LocalizationTableName);
        box.RunOrDefer(() =>
        {
            box.StartDialogue(dialogue);
            box.LastTalker = this;
            SetTables(box, dialogue.LocalizationTableName);
        });
        Invoke(RefreshTables, TableRefreshDelay);
    }

    private void RefreshTables()
    {
        var box = World.FindFirst<DialogueManager>();
        if (box != null) SetTables(box, dialogue.LocalizationTableName);
    }

    private static void SetTables(DialogueManager box, string? table)
    {
        box.LocalizationTableNamesub = table ?? "";
        box.LocalizationTableName = table ?? "";
    }

    /// <summary>Starts <paramref name="d"/> (from code: a record is no event argument); no start list, no later refresh.</summary>
    public void TriggerDialogueDariLuar(Dialogue d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var box = Box("TriggerDialogueDariLuar");
        if (box == null) return;
        box.RunOrDefer(() =>
        {
            box.LocalizationTableName = d.LocalizationTableName ?? "";
            box.LocalizationTableNamesub = d.LocalizationTableName ?? "";
            box.StartDialogue(d);
            box.LastTalker = this;
        });
    }

    /// <summary>Full end of the open conversation, then the alternate at <paramref name="i"/>.</summary>
    [Bindable]
    public void Rettrigger(int i) => Switch(i, full: true, "Rettrigger");

    /// <summary>End without step handling, then the alternate at <paramref name="i"/>.</summary>
    [Bindable]
    public void RettriggerSub(int i) => Switch(i, full: false, "RettriggerSub");

    private void Switch(int i, bool full, string operation)
    {
        if (!InRange(i, anotherDialouge.Length, operation, "anotherDialouge")) return;
        var a = anotherDialouge[i];
        if (a == null)
        {
            Log.Error("DialogueTrigger '" + Name + "': " + operation + "(" + i + "): anotherDialouge[" + i + "] is empty; nothing changed.");
            return;
        }
        var box = Box(operation);
        if (box == null) return;
        box.RunOrDefer(() =>
        {
            box.LocalizationTableNamesub = a.LocalizationTableName ?? "";
            box.EndDialogue(full);
            box.LocalizationTableName = a.LocalizationTableName ?? "";
            box.StartDialogue(a);
            box.LocalizationTableName = a.LocalizationTableName ?? "";
        });
    }

    /// <summary>The left portrait becomes <see cref="CharacterLib"/>[<paramref name="i"/>].</summary>
    [Bindable]
    public void ChangeFace(int i)
    {
        if (!InRange(i, CharacterLib.Length, "ChangeFace", "CharacterLib")) return;
        var box = Box("ChangeFace");
        if (box == null || CharacterLib[i] == null) return;
        box.DestroyFac();
        if (box.Avatar != null) box.aou = CharacterLib[i].MakeThis(box.Avatar.Transform);
    }

    /// <summary>The right portrait becomes <see cref="CharacterLib"/>[<paramref name="i"/>].</summary>
    [Bindable]
    public void ChangeFace1(int i)
    {
        if (!InRange(i, CharacterLib.Length, "ChangeFace1", "CharacterLib")) return;
        var box = Box("ChangeFace1");
        if (box == null || CharacterLib[i] == null) return;
        box.DestroyFac1();
        if (box.Avatar1 != null) box.aou1 = CharacterLib[i].MakeThis(box.Avatar1.Transform);
    }

    /// <summary>The speaker name (its entry in "Character Name Collection" when there is one).</summary>
    [Bindable]
    public void SetName(string names)
    {
        var box = Box("SetName");
        box?.ShowName(names ?? "");
    }

    private bool InRange(int i, int length, string operation, string field)
    {
        if (i >= 0 && i < length) return true;
        Log.Error("DialogueTrigger '" + Name + "': " + operation + "(" + i + ") is outside " + field + " (" + length + " entries); nothing changed.");
        return false;
    }

    // ---- content check ------------------------------------------------------------------------

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        CheckDialogue(dialogue, "dialogue", problems);
        for (int d = 0; d < anotherDialouge.Length; d++) CheckDialogue(anotherDialouge[d], "anotherDialouge[" + d + "]", problems);
        return problems.Count == before;
    }

    private void CheckDialogue(Dialogue? d, string path, List<string> problems)
    {
        if (d == null) return;
        int count = d.sentences?.Length ?? 0;
        var steps = d.events ?? Array.Empty<DialougeEffent>();
        for (int s = 0; s < steps.Length; s++)
        {
            var step = steps[s];
            if (step == null) continue;
            string at = path + ".events[" + s + "]";
            if (step.Index < 0 || step.Index > count)
                problems.Add(at + ".Index: " + step.Index + " is outside 0.." + count + " (the conversation has " + count + " sentences)");
            CheckCalls(step.enven, at + ".enven", problems);
            var options = step.events ?? Array.Empty<ButtonKerem>();
            for (int b = 0; b < options.Length; b++)
            {
                if (options[b] == null) continue;
                string ob = at + ".events[" + b + "]";
                if (string.IsNullOrEmpty(options[b].Indetifier)) problems.Add(ob + ".Indetifier: empty (an option needs an identifier to be remembered)");
                CheckCalls(options[b].eventOnClick, ob + ".eventOnClick", problems);
            }
        }
    }

    private void CheckCalls(EventList? list, string path, List<string> problems)
    {
        if (list == null) return;
        for (int c = 0; c < list.Calls.Count; c++)
        {
            var call = list.Calls[c];
            if (!ReferenceEquals(call.Target, this) || call.Arg != EventArgKind.Int) continue;
            (int length, string field) = call.Method switch
            {
                nameof(Rettrigger) or nameof(RettriggerSub) => (anotherDialouge.Length, "anotherDialouge"),
                nameof(ChangeFace) or nameof(ChangeFace1) => (CharacterLib.Length, "CharacterLib"),
                _ => (-1, ""),
            };
            if (length < 0) continue;
            if (call.IntArg < 0 || call.IntArg >= length)
                problems.Add(path + "[" + c + "].int: " + call.Method + "(" + call.IntArg + ") is outside " + field + " (" + length + " entries)");
        }
    }
}
