using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The straight mover of projectile templates: flies along the object's right axis at
/// <see cref="Speed"/> and is gone <see cref="LifeTime"/> seconds after it starts. Modifiers
/// (boomerang, speed change, lifetime from an effect) edit the two fields.
/// </summary>
public class Projectile : Component, IContentSelfCheck
{
    /// <summary>Units per second.</summary>
    public float Speed = 50f;

    /// <summary>Seconds from start to destruction; read once at the start, so a later change does not move the end.</summary>
    public float LifeTime = 2f;

    private Rigidbody2D? _body;
    private bool _reported;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody2D>();
        Destroy(Object, LifeTime);
    }

    protected override void OnFrame()
    {
        if (_body == null || _body.IsDestroyed)
        {
            SkillChecks.ReportOnce(this, ref _reported, "no Rigidbody2D on its object; it does not move.");
            return;
        }
        var r = Transform.Right;
        _body.Velocity = new Vector2(r.X, r.Y) * Speed;
    }

    public string? Validate() => SkillChecks.NeedsOnObject<Rigidbody2D>(this, "a mover sets the body's velocity");
}
