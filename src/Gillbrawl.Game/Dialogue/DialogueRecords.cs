using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Dialogue;

/// <summary>One conversation: speaker, two portraits, sentences (keys "1", "2", ... in its table), steps and rewards.</summary>
public class Dialogue
{
    /// <summary>Shown speaker name; also its key in "Character Name Collection".</summary>
    public string name = "";
    public CharacterInDialogueRuntime? KarakterTerlibat;
    public CharacterInDialogueRuntime? KarakterTerlibat1;
    public string[] sentences = Array.Empty<string>();
    public DialougeEffent[] events = Array.Empty<DialougeEffent>();
    public List<Loot> Reward = new();

    /// <summary>String table of the sentences; empty shows them as written.</summary>
    public string LocalizationTableName = "";
}

/// <summary>One step of a conversation: fires when the sentence at <see cref="Index"/> is about to show.</summary>
public class DialougeEffent
{
    public int Index;

    /// <summary>Fire <see cref="enven"/> again when the conversation fully ends.</summary>
    public bool OnComplete;

    /// <summary>Done until the next full end (set when a chosen one-time option is offered alone).</summary>
    public bool Triggered;

    public EventList enven = new();
    public ButtonKerem[] events = Array.Empty<ButtonKerem>();
}

/// <summary>One option button of a step.</summary>
public class ButtonKerem
{
    /// <summary>Key in "DialogueButton" and the value remembered once chosen.</summary>
    public string Indetifier = "";

    /// <summary>Label when the table has no entry.</summary>
    public string Name = "";

    public EventList eventOnClick = new();

    /// <summary>False: once chosen, this option is offered alone ever after.</summary>
    public bool CanRemake;
}

/// <summary>An overlay of a portrait (a face, an expression).</summary>
public class AdditionalAppInDialogue
{
    public string Name = "";
    public Picture? Icon;
    public Vector3 Position;
    public Vector3 Scale = Vector3.One;
}

/// <summary>A drawable character: a body and its overlays.</summary>
public class CharacterInDialogue : Asset
{
    public Picture? Base;
    public Vector3 Scale = Vector3.One;
    public AdditionalAppInDialogue[] apid = Array.Empty<AdditionalAppInDialogue>();
}
