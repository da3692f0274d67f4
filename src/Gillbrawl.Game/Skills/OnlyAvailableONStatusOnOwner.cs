using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows an object exactly when the owner (or the owner's target) carrying an effect equals <see cref="IsAvailabe"/>.</summary>
public class OnlyAvailableONStatusOnOwner : Component
{
    public StatusEffectBase? wat;
    public bool IsAvailabe;

    /// <summary>Test the owner's current target instead of the owner.</summary>
    public bool IsTargetEnemt;

    public SceneObject? obj;

    protected override void OnFrame()
    {
        if (!obj.IsAlive()) return;
        var box = GetComponent<DamageCollision>();
        SceneObject? fighter = box != null && box.Owner.IsAlive() ? box.Owner.Object : null;
        if (fighter != null && IsTargetEnemt)
        {
            var t = fighter.GetComponent<Targeted>();
            fighter = t != null && t.HasTarget ? t.target!.Object : null;
        }
        var host = fighter?.GetComponent<CharaBaseBehaviour>();
        // Without a fighter to test the object is switched off.
        obj.SetActive(host != null && host.IsStatus(wat) == IsAvailabe);
    }
}
