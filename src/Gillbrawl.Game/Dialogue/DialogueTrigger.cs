using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// A scene's holder of one conversation, named by its object (a story stage's dialogue group).
/// So far only the start mark and the start event; the conversation and the dialogue box come
/// with the dialogue triggers.
/// </summary>
public class DialogueTrigger : Component
{
    /// <summary>Start by itself when the scene starts; the next-battle carrier also uses it as "already started".</summary>
    public bool TriggerStart;

    /// <summary>Fired when the main conversation starts (the design's "OnStart", which every component already has as its start step).</summary>
    public EventList OnStarted = new();

    /// <summary>Starts the main conversation: fires <see cref="OnStarted"/>; opening it in the dialogue box comes with the dialogue box.</summary>
    [Bindable]
    public void TriggerDialogue() => OnStarted.Invoke();
}
