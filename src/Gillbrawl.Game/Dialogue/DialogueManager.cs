using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// The dialogue box of a scene. So far only the rewards of the open conversation, which the
/// launcher shows in reward panels; the conversations themselves come with the dialogues.
/// </summary>
public class DialogueManager : Component
{
    /// <summary>The rewards of the open conversation.</summary>
    public List<Loot> Reward = new();
}
