using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Life drain through the host's own hitbox: a <see cref="StealHealthProj"/> on the host while it
/// runs (it starts at the engine's next start pass). The end removes the first such component
/// of the host, whichever effect added it.
/// </summary>
public class DrainLife : StatusEffectBase
{
    public float StealPower = 0.5f;

    /// <summary>The drain heals the health above the component (the host's own).</summary>
    public bool HealParent;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        var steal = Instancer.AddComponent<StealHealthProj>();
        steal.StealPower = StealPower;
        steal.colli = Instancer.GetComponent<DamageCollision>();
        if (HealParent) steal.ParentHeal = true;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b) => RemoveFirst<StealHealthProj>(Instancer);

    /// <summary>Destroys the first live <typeparamref name="T"/> of <paramref name="host"/>.</summary>
    internal static void RemoveFirst<T>(SceneObject host) where T : Component
    {
        var list = host.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T c && !c.IsDestroyed && !c.IsDestroying())
            {
                host.World?.Destroy(c);
                return;
            }
        }
    }
}

/// <summary>Shield theft through the host's own hitbox: a <see cref="StealShieldProj"/> on the host while it runs.</summary>
public class ShieldSteal : StatusEffectBase
{
    public float StealPower = 0.5f;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        var steal = Instancer.AddComponent<StealShieldProj>();
        steal.dc = Instancer.GetComponent<DamageCollision>();
        steal.StealPower = StealPower;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b) => DrainLife.RemoveFirst<StealShieldProj>(Instancer);
}
