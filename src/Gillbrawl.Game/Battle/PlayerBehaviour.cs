using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>The player's fighter. So far the fighter base and the fish it is; its controls come with player movement.</summary>
public class PlayerBehaviour : CharaBaseBehaviour
{
    /// <summary>The record of the fish that fights, written by the battle controller before the fighter starts.</summary>
    public TavoItemSaveData? Disem;
}
