using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// Row-based authoring of a trigger's conversations, on the trigger's object: named groups of
/// rows, each row one sentence with its speaker, its left, right and middle characters (by
/// <see cref="CharacterInDialogueRuntime.SubName"/> in <see cref="CharacterLib"/>) and its
/// background. A group converts into a <see cref="Dialogue"/> whose steps restage the scene as
/// each row shows. The middle holder is a large portrait with a darkened copy shown while the
/// middle character is silent.
/// </summary>
public class DialogueTriggerSimplified : Component, IContentValidation
{
    public List<DialogueGroupSimplified> Sentences = new();
    public List<CharacterInDialogueRuntime> CharacterLib = new();
    public SceneObject? MidCharacterTemplate;
    public Image? MidCharacterBase;
    public Image? MidCharacterExpression;
    public Image? MidCharacterDark;
    public Image? MidCharacterDarkExpression;

    /// <summary>When the component starts, the trigger's main conversation becomes the first group's.</summary>
    public bool TriggerStart;

    /// <summary>The scene's dialogue box, found when first needed.</summary>
    public DialogueManager? DM;

    protected override void OnStart()
    {
        SearchManager();
        foreach (var group in Sentences)
            if (group != null) group.DTS = this;
        if (!TriggerStart) return;
        var trigger = Trigger("TriggerStart");
        if (trigger == null) return;
        if (Sentences.Count == 0 || Sentences[0] == null)
        {
            Log.Error("DialogueTriggerSimplified '" + Name + "': TriggerStart is set but there is no group to start; the trigger keeps its conversation.");
            return;
        }
        trigger.dialogue = Sentences[0].ToDialogue();
    }

    private DialogueTrigger? Trigger(string operation)
    {
        var trigger = GetComponent<DialogueTrigger>();
        if (trigger == null) Log.Error("DialogueTriggerSimplified '" + Name + "': " + operation + " needs a DialogueTrigger on the same object; nothing changed.");
        return trigger;
    }

    /// <summary><see cref="DM"/> = the scene's box when not yet set (or gone).</summary>
    [Bindable]
    public void SearchManager()
    {
        if (!DM.IsAlive()) DM = World.FindFirst<DialogueManager>();
    }

    private DialogueManager? Box()
    {
        SearchManager();
        return DM;
    }

    /// <summary>Plays the group at position <paramref name="To"/> through the trigger.</summary>
    [Bindable]
    public void RetriggerSub(int To)
    {
        if (To < 0 || To >= Sentences.Count || Sentences[To] == null)
        {
            Log.Error("DialogueTriggerSimplified '" + Name + "': RetriggerSub(" + To + ") is outside Sentences (" + Sentences.Count + " groups); nothing changed.");
            return;
        }
        var trigger = Trigger("RetriggerSub");
        if (trigger == null) return;
        Sentences[To].DTS = this;
        trigger.dialogue = Sentences[To].ToDialogue();
        trigger.TriggerDialogue();
    }

    /// <summary>Switches the open conversation to the group named <paramref name="To"/>; an unknown name changes nothing.</summary>
    [Bindable]
    public void TriggerAnotherDialogue(string To)
    {
        DialogueGroupSimplified? found = null;
        foreach (var group in Sentences)
            if (group != null && group.GroupName == To) { found = group; break; }
        if (found == null) return;
        var box = Box();
        if (box == null)
        {
            Log.Error("DialogueTriggerSimplified '" + Name + "': TriggerAnotherDialogue(" + To + ") found no dialogue box in the scene.");
            return;
        }
        found.DTS = this;
        var group2 = found;
        box.RunOrDefer(() =>
        {
            box.EndDialogue(false);
            box.StartDialogue(group2.ToDialogue());
            Log.Info(group2.GroupName);
        });
    }

    [Bindable]
    public void DisplayNextSentences() => Box()?.DisplayNextSentence();

    /// <summary>The left portrait becomes the library's entry <paramref name="s"/>; empty removes it.</summary>
    [Bindable]
    public void ChangeFace(string s)
    {
        var box = Box();
        if (box == null) return;
        box.DestroyFac();
        if (string.IsNullOrEmpty(s) || box.Avatar == null) return;
        foreach (var entry in CharacterLib)
        {
            if (entry == null || entry.SubName != s) continue;
            // One portrait a side: a second entry of the same key replaces the first.
            box.DestroyFac();
            box.aou = entry.MakeThis(box.Avatar.Transform);
        }
    }

    /// <summary>The right portrait becomes the library's entry <paramref name="s"/>; empty removes it.</summary>
    [Bindable]
    public void ChangeFace1(string s)
    {
        var box = Box();
        if (box == null) return;
        box.DestroyFac1();
        if (string.IsNullOrEmpty(s) || box.Avatar1 == null) return;
        foreach (var entry in CharacterLib)
        {
            if (entry == null || entry.SubName != s) continue;
            box.DestroyFac1();
            box.aou1 = entry.MakeThis(box.Avatar1.Transform);
        }
    }

    /// <summary>The middle portrait becomes the library's entry <paramref name="s"/>; empty hides it, an unknown key keeps it.</summary>
    [Bindable]
    public void ChangeFaceMid(string s)
    {
        if (string.IsNullOrEmpty(s))
        {
            if (MidCharacterTemplate != null) MidCharacterTemplate.SetActive(false);
            return;
        }
        foreach (var entry in CharacterLib)
        {
            if (entry == null || entry.SubName != s || entry.character == null) continue;
            var asset = entry.character;
            var scale = new Vector2(2f * asset.Scale.X, 2f * asset.Scale.Y);
            ShowBody(MidCharacterBase, asset.Base, scale);
            ShowBody(MidCharacterDark, asset.Base, scale);
            var overlay = asset.apid.Length > 0 ? asset.apid[0] : null;
            ShowOverlay(MidCharacterExpression, overlay);
            ShowOverlay(MidCharacterDarkExpression, overlay);
            if (MidCharacterTemplate != null) MidCharacterTemplate.SetActive(true);
        }
    }

    private static void ShowBody(Image? image, Picture? picture, Vector2 scale)
    {
        if (image == null) return;
        image.RectTransform.LocalScale = scale;
        image.Sprite = picture;
        image.SetNativeSize();
    }

    private static void ShowOverlay(Image? image, AdditionalAppInDialogue? overlay)
    {
        if (image == null) return;
        image.Object.SetActive(overlay != null);
        if (overlay == null) return;
        image.Sprite = overlay.Icon;
        image.SetNativeSize();
    }

    /// <summary>The box's background shows <paramref name="Into"/>; none hides it, so no plain panel covers the scene.</summary>
    [Bindable]
    public void SetBackground(Picture? Into)
    {
        var box = Box();
        var image = box?.StaticBackground;
        if (image == null) return;
        image.Sprite = Into;
        image.Enabled = Into != null;
    }

    /// <summary>The middle character is silent: its darkened copy shows.</summary>
    [Bindable]
    public void SetDarkMid()
    {
        if (MidCharacterDark != null) MidCharacterDark.Object.SetActive(true);
    }

    /// <summary>The middle character speaks: its darkened copy hides.</summary>
    [Bindable]
    public void SetLightkMid()
    {
        if (MidCharacterDark != null) MidCharacterDark.Object.SetActive(false);
    }

    /// <summary>The speaker name (its "Character Name Collection" entry when there is one).</summary>
    [Bindable]
    public void SetName(string names) => Box()?.ShowName(names ?? "");

    // ---- content check ------------------------------------------------------------------------

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        for (int g = 0; g < Sentences.Count; g++)
        {
            var group = Sentences[g];
            if (group == null) continue;
            for (int r = 0; r < group.Sentences.Count; r++)
            {
                var row = group.Sentences[r];
                if (row == null) continue;
                string at = "Sentences[" + g + "].Sentences[" + r + "]";
                CheckCalls(row.Event, at + ".Event", problems);
                var options = row.SubButton ?? Array.Empty<ButtonKerem>();
                for (int b = 0; b < options.Length; b++)
                {
                    if (options[b] == null) continue;
                    if (string.IsNullOrEmpty(options[b].Indetifier)) problems.Add(at + ".SubButton[" + b + "].Indetifier: empty (an option needs an identifier to be remembered)");
                    CheckCalls(options[b].eventOnClick, at + ".SubButton[" + b + "].eventOnClick", problems);
                }
            }
        }
        return problems.Count == before;
    }

    private void CheckCalls(EventList? list, string path, List<string> problems)
    {
        if (list == null) return;
        for (int c = 0; c < list.Calls.Count; c++)
        {
            var call = list.Calls[c];
            if (!ReferenceEquals(call.Target, this) || call.Method != nameof(RetriggerSub) || call.Arg != EventArgKind.Int) continue;
            if (call.IntArg < 0 || call.IntArg >= Sentences.Count)
                problems.Add(path + "[" + c + "].int: RetriggerSub(" + call.IntArg + ") is outside Sentences (" + Sentences.Count + " groups)");
        }
    }
}

/// <summary>A named group of rows: one conversation, its sentences keyed "1", "2", ... by row in its table.</summary>
public class DialogueGroupSimplified
{
    public string GroupName = "";
    public List<DialogueSimplified> Sentences = new();
    public string LocalizationTableName = "";
    public Data.Loot[] Reward = Array.Empty<Data.Loot>();

    /// <summary>The owner, set when it starts.</summary>
    public DialogueTriggerSimplified? DTS;

    /// <summary>A conversation of one sentence and one step per row; its portraits stay empty (the rows set them).</summary>
    public Dialogue ToDialogue()
    {
        var rows = Sentences;
        var sentences = new string[rows.Count];
        var steps = new DialougeEffent[rows.Count];
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k] ?? new DialogueSimplified();
            sentences[k] = row.Sentence ?? "";
            steps[k] = row.MakeEvent(k, DTS);
        }
        return new Dialogue
        {
            name = rows.Count > 0 && rows[0] != null ? rows[0].TalkerName ?? "" : "",
            sentences = sentences,
            events = steps,
            Reward = new List<Data.Loot>(Reward ?? Array.Empty<Data.Loot>()),
            LocalizationTableName = LocalizationTableName ?? "",
        };
    }
}

/// <summary>One row: a sentence, who speaks, who stands left, right and in the middle, the background.</summary>
public class DialogueSimplified
{
    /// <summary>Speaker key, as a conversation's name.</summary>
    public string TalkerName = "";

    /// <summary>The speaker key under which the middle character talks.</summary>
    public string RealMidCharacter = "";

    public string MidCharacter = "";
    public string RightCharacter = "";
    public string LeftCharacter = "";
    public Picture? BackgroundImage;
    public string Sentence = "";
    public EventList Event = new();
    public ButtonKerem[] SubButton = Array.Empty<ButtonKerem>();

    /// <summary>The owner, set at conversion.</summary>
    public DialogueTriggerSimplified? DTS;

    // The restaging listener goes on once, however often the row is converted.
    private bool _staging;

    /// <summary>The row's step: fires at <paramref name="Index"/>, runs the row's list (which restages) and offers its options.</summary>
    public DialougeEffent MakeEvent(int Index, DialogueTriggerSimplified? dtss)
    {
        DTS = dtss;
        Event ??= new EventList();
        if (!_staging)
        {
            Event.AddListener(OnTriggerEvent);
            _staging = true;
        }
        return new DialougeEffent
        {
            Index = Index,
            OnComplete = false,
            Triggered = false,
            enven = Event,
            events = SubButton ?? Array.Empty<ButtonKerem>(),
        };
    }

    /// <summary>Restages the scene for this row: background, three portraits, speaker, the middle one's tone.</summary>
    public void OnTriggerEvent()
    {
        var t = DTS;
        if (t == null || !t.IsAlive()) return;
        t.SetBackground(BackgroundImage);
        t.ChangeFace(LeftCharacter);
        t.ChangeFace1(RightCharacter);
        t.ChangeFaceMid(MidCharacter);
        t.SetName(TalkerName);
        if (TalkerName == RealMidCharacter) t.SetLightkMid();
        else t.SetDarkMid();
    }
}

/// <summary>Marks a trigger whose portraits change by rows; it does nothing itself.</summary>
public class AutoCharChange : Component
{
}
