using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Turns the charges of a running counter effect into magazine shots: magazine m shows one shot
/// exactly while c charges are stored (each pair (m, c) of <see cref="Whom"/>), so the skill's
/// ammunition gate opens with it. <see cref="UseCharge"/> spends them.
/// </summary>
public class ChargeRequirer : Component
{
    /// <summary>The counter effect; its record's second value is the charge count.</summary>
    public HitAndHited? stat;

    /// <summary>Pairs (magazine number, charges required).</summary>
    public List<Vector2> Whom = new();

    public CharaBaseBehaviour? cbb;
    public BarragePower? bp;

    /// <summary>The running record of <see cref="stat"/>, found at run time.</summary>
    public StatusEffectRecive? SER;

    /// <summary>The record's value holding the charges.</summary>
    public const int ChargeValue = 1;

    private bool _reported;

    protected override void OnFrame()
    {
        if (SER == null || SER.HasEnded) SER = FindRecord();
        if (SER == null || bp == null || SER.Float.Count <= ChargeValue) return;
        float charges = SER.Float[ChargeValue];
        for (int i = 0; i < Whom.Count; i++)
        {
            int m = (int)Whom[i].X;
            var mag = bp.Get(m);
            if (mag == null)
            {
                KitReport.Once(ref _reported, "ChargeRequirer on '" + Name + "': OnFrame names magazine " + m + " but the fighter has " + bp.mag.Count + "; skipped.");
                continue;
            }
            mag.Ammo = charges >= Whom[i].Y ? 1 : 0;
        }
    }

    private StatusEffectRecive? FindRecord()
    {
        if (stat == null || !cbb.IsAlive()) return null;
        var list = cbb.statusEffect;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r != null && !r.HasEnded && r.effect.Name == stat.Name) return r;
        }
        return null;
    }

    /// <summary>Spends <paramref name="Count"/> + 2 charges, then lets the counter's own stack step run once more. Nothing before the record exists.</summary>
    [Bindable]
    public void UseCharge(int Count)
    {
        if (SER == null || SER.HasEnded) SER = FindRecord();
        if (SER == null || SER.Float.Count <= ChargeValue || !cbb.IsAlive()) return;
        SER.Float[ChargeValue] -= Count + 2;
        cbb.AddEffect(stat);
    }
}
