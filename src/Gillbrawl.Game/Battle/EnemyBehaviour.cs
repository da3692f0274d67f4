namespace Gillbrawl.Game.Battle;

/// <summary>The enemy fighter. So far the fighter base; its AI comes with the enemy work.</summary>
public class EnemyBehaviour : CharaBaseBehaviour
{
}
