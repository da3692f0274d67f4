using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Base of every combatant in battle (player, enemy, summons); its status-effect host comes with the fighter base.</summary>
public abstract class CharaBaseBehaviour : Component
{
}
