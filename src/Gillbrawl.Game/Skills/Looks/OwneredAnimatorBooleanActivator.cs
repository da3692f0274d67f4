/*
 * Polls the hitbox owner's animator every frame and copies one flag onto two objects' active
 * state; a missing or dead hitbox owner, or one without an animator, counts as false and hides
 * both.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows <see cref="obj"/> and <see cref="objsub"/> exactly while the owner's animator has "ShieldBroken" set.</summary>
public class OwneredAnimatorBooleanActivator : Component
{
    public DamageCollision? dc;
    public SceneObject? objsub;
    public SceneObject? obj;

    protected override void OnFrame()
    {
        var owner = dc != null && dc.Owner.IsAlive() ? dc.Owner : null;
        var anim = owner?.GetComponent<Animator>();
        bool shown = anim != null && anim.GetBool("ShieldBroken");
        // SetActive is called only when the state differs, not every frame.
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
        if (objsub != null && objsub.ActiveSelf != shown) objsub.SetActive(shown);
    }
}
