using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>A marker other components look for: by its number (the lifesteal passive) or its label.</summary>
public class Tagger : Component
{
    public int IntTag;

    public string StringTag = "";
}
