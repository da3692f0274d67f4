using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A gate on one AI skill: open while a fighter (the target, or this one with <see cref="Eny"/>)
/// runs effect <see cref="b"/> whose value number <see cref="Getit1"/> is at most <see cref="Getu"/>
/// (at least, with <see cref="Haiger"/>). Rewritten every frame.
/// </summary>
public class StatusEffectSkill : Component
{
    /// <summary>Index of the gated skill in the AI's list.</summary>
    public int Getit;

    /// <summary>Index into the running effect's values.</summary>
    public int Getit1;

    /// <summary>The threshold.</summary>
    public float Getu;

    /// <summary>The effect looked for, matched by name.</summary>
    public StatusEffectBase? b;

    /// <summary>Look at this fighter's own effects instead of its target's.</summary>
    public bool Eny;

    /// <summary>Pass at or above the threshold instead of at or below.</summary>
    public bool Haiger;

    /// <summary>The fighter examined this frame.</summary>
    public CharaBaseBehaviour? stat;

    public EnemyAIAttack? eaa;

    private bool _reportedSkill, _reportedValue, _reportedEffect;

    protected override void OnFrame()
    {
        if (!eaa.IsAlive()) eaa = GetComponent<EnemyAIAttack>();
        if (eaa == null) return;
        if ((uint)Getit >= (uint)eaa.Skill.Count || eaa.Skill[Getit] == null)
        {
            if (!_reportedSkill)
            {
                _reportedSkill = true;
                Log.Error("StatusEffectSkill on '" + Name + "': Getit " + Getit + " names no skill (the AI has " + eaa.Skill.Count + "); it gates nothing.");
            }
            return;
        }
        if (Eny)
        {
            stat = GetComponent<CharaBaseBehaviour>();
        }
        else
        {
            var holder = GetComponent<Targeted>();
            var t = holder != null && holder.HasTarget ? holder.target : null;
            stat = t?.Object.GetComponent<CharaBaseBehaviour>();
        }
        eaa.Skill[Getit].CanTriggerNow = Open();
    }

    private bool Open()
    {
        if (b == null)
        {
            if (!_reportedEffect)
            {
                _reportedEffect = true;
                Log.Error("StatusEffectSkill on '" + Name + "': b (the effect looked for) is not set; the gate stays closed.");
            }
            return false;
        }
        if (!stat.IsAlive()) return false;
        var name = b.Name;
        var list = stat.statusEffect;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (rec.HasEnded || rec.effect.Name != name) continue;
            if ((uint)Getit1 >= (uint)rec.Float.Count)
            {
                if (!_reportedValue)
                {
                    _reportedValue = true;
                    Log.Error("StatusEffectSkill on '" + Name + "': Getit1 " + Getit1 + " is past the values of '" + name + "' (" + rec.Float.Count + "); that record keeps the gate closed.");
                }
                continue;
            }
            float v = rec.Float[Getit1];
            if (Haiger ? v >= Getu : v <= Getu) return true;
        }
        return false;
    }
}
