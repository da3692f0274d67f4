using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// An attack object that ends on its first landed hit, or when it touches the arena border
/// (<see cref="DestroyOnBorder"/>, the layer <see cref="BorderLayer"/>), leaving its hit effect
/// there and, when set, <see cref="Par"/>.
/// </summary>
public class DestroyWhenTumbur : Component, IContactListener
{
    public DamageCollision? dc;

    /// <summary>Left behind where the object ended.</summary>
    public SceneObject? Par;

    public bool DestroyOnBorder;

    /// <summary>The physics layer name of the border.</summary>
    public string BorderLayer = "";

    /// <summary>How long after the hit the object is gone.</summary>
    public const float EndDelay = 0.001f;

    private int _borderLayer = -1;

    protected override void OnStart()
    {
        if (dc == null) dc = GetComponent<DamageCollision>();
        if (dc != null) dc.act += Tumbur;
        _borderLayer = string.IsNullOrEmpty(BorderLayer) ? -1 : World.Layers.IndexOf(BorderLayer);
    }

    void IContactListener.OnContactStay(Collider2D other)
    {
        if (!DestroyOnBorder || _borderLayer < 0 || other.Object.Layer != _borderLayer) return;
        if (dc != null && dc.HitVFX != null)
        {
            var fx = Instantiate(dc.HitVFX, Transform.Position + new Vector3(0f, 0f, DamageCollision.HitVFXDepth), Transform.Rotation);
            var fxBox = fx.GetComponent<DamageCollision>();
            if (fxBox != null) fxBox.Owner = dc.Owner;
        }
        Tumbur();
    }

    /// <summary>Ends the object a moment later, leaving <see cref="Par"/> where it is.</summary>
    [Bindable]
    public void Tumbur()
    {
        if (Par != null)
        {
            var left = Instantiate(Par, Transform);
            left.Reparent(null);
        }
        Destroy(Object, EndDelay);
    }
}
