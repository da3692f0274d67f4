using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Recalls every live boomerang of the group <see cref="namae"/>: each is credited to this object's health and turns back once its outward time has passed.</summary>
public class CallAllArrow : Component
{
    public string? namae;

    [Bindable]
    public void CallAllThou()
    {
        var health = GetComponent<Health>();
        foreach (var b in World.Scan<StopOnDuration>())
        {
            if (!b.IsActiveAndEnabled || b.subidentifier != namae) continue;
            for (var o = b.Object; o != null; o = o.Parent)
            {
                var list = o.Components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is DamageCollision dc && !dc.IsDestroyed) dc.Owner = health;
            }
            b.StopTime = 0f;
        }
    }
}
