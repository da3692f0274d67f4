using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// At start <see cref="DC"/> takes the handler lists <see cref="DC1"/> holds at that moment (a
/// snapshot: its own earlier handlers go, later ones on <see cref="DC1"/> never reach it).
/// </summary>
public class CopyAct : Component
{
    public DamageCollision? DC;
    public DamageCollision? DC1;

    protected override void OnStart()
    {
        if (DC == null || DC1 == null) return;
        DC.act = DC1.act;
        DC.actDet = DC1.actDet;
        DC.actDm = DC1.actDm;
        DC.act1 = DC1.act1;
        DC.OnForgetCollider = DC1.OnForgetCollider;
        DC.OnRememberCollider = DC1.OnRememberCollider;
    }
}
