using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// Row-based authoring of a trigger's conversations, on the trigger's object. So far only its
/// start mark, which the next-battle carrier sets; the rows and their conversion come with the
/// simplified authoring.
/// </summary>
public class DialogueTriggerSimplified : Component
{
    /// <summary>When the component starts, the trigger's main conversation becomes the first group's.</summary>
    public bool TriggerStart;
}
