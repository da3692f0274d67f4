using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Turns toward the target of the <see cref="Targeted"/> on its object; the position stays. Needs a hitbox with a live owner on the object.</summary>
public class LerpPositionToEnemy : Component
{
    /// <summary>Kept for the designer; not read.</summary>
    public float LerpSpeed = 3f;

    public float RotationSpeed = 5f;
    public float rot_z;

    private Targeted? _tg;
    private DamageCollision? _dc;

    protected override void OnStart()
    {
        _tg = GetComponent<Targeted>();
        _dc = GetComponent<DamageCollision>();
    }

    protected override void OnFrame()
    {
        var t = _tg.IsAlive() ? _tg.target : null;
        if (t == null || !t.Object.IsAlive() || t.Object.IsDestroying()) return;
        if (!_dc.IsAlive() || !_dc.Owner.IsAlive()) return;
        var me = Transform.Position;
        var at = t.Position;
        rot_z = SkillMath.Heading(new Vector2(at.X - me.X, at.Y - me.Y));
        Transform.Rotation = SkillMath.TurnToward(Transform.Rotation, rot_z, RotationSpeed * Time.DeltaTime);
    }
}
