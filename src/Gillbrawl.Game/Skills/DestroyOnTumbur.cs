using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Ends its object 0.1 s after it touches something: not its own fighter, not another copy of
/// the same template (same name), not a collider tagged <see cref="DisabledTag"/>, and, when
/// <see cref="EnabledTag"/> is set, only one tagged so.
/// </summary>
public class DestroyOnTumbur : Component, IContactListener
{
    public string EnabledTag = "";
    public string DisabledTag = "";
    // The designer's switch; the component's own on/off stays reachable as base.Enabled.
    public new bool Enabled = true;

    public const float EndDelay = 0.1f;

    private bool _ending;

    void IContactListener.OnContactStay(Collider2D other)
    {
        if (!Enabled || _ending) return;
        var c = other.Object;
        if (DisabledTag.Length > 0 && c.Tag == DisabledTag) return;
        var owner = SkillMath.Owner(Object);
        if (owner != null && ReferenceEquals(c, owner.Object)) return;
        if (c.Name == Object.Name) return;
        if (EnabledTag.Length > 0 && c.Tag != EnabledTag) return;
        _ending = true;
        Destroy(Object, EndDelay);
    }
}
