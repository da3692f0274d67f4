namespace Gillbrawl.Game.Battle;

/// <summary>The player's fighter. So far the fighter base; its controls come with player movement.</summary>
public class PlayerBehaviour : CharaBaseBehaviour
{
}
