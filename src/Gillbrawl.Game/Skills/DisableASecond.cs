using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Holds the object's targeting off until an animation releases it with <see cref="SetDisable"/>, which also switches <see cref="embe"/> off.</summary>
public class DisableASecond : Component
{
    /// <summary>Kept for the designer; the hold does not read it.</summary>
    public float SecondasTime = 20f;

    public Collider2D? embe;
    public float LastTime;

    /// <summary>Holding; set in the template's data only, so once released it stays idle.</summary>
    public bool Startid;

    protected override void OnFrame()
    {
        // Kept as the designer had it: this test always holds while Startid is set.
        if (!Startid || !(LastTime < Time.Time + 20f)) return;
        SetTargeting(disabled: true);
    }

    [Bindable]
    public void SetDisable()
    {
        SetTargeting(disabled: false);
        if (embe.IsAlive()) embe.Enabled = false;
        Startid = false;
        LastTime = Time.Time;
    }

    private void SetTargeting(bool disabled)
    {
        var list = Object.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Targeted t && !t.IsDestroyed) t.Disabled = disabled;
    }
}
