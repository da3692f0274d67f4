using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>An AI skill may fire only while a magazine of the fighter holds enough shots.</summary>
public class AmmoReqSkill : Component
{
    /// <summary>The AI skill gated, from 0.</summary>
    public int Getit;

    /// <summary>The magazine read, from 0.</summary>
    public int Getit1;

    public int AmmoReq;

    /// <summary>The fighter's magazines, looked up every frame.</summary>
    public BarragePower? stat;

    public EnemyAIAttack? eaa;

    private bool _reported;

    protected override void OnFrame()
    {
        stat = GetComponent<BarragePower>();
        if (!eaa.IsAlive() || stat == null || DekiFlamboyanMechanic.Holds(eaa.Object)) return;
        if ((uint)Getit >= (uint)eaa.Skill.Count || eaa.Skill[Getit] == null)
        {
            KitReport.Once(ref _reported, "AmmoReqSkill on '" + Name + "': OnFrame names skill " + Getit + " but the AI has " + eaa.Skill.Count + "; skipped.");
            return;
        }
        var mag = stat.Get(Getit1);
        if (mag == null)
        {
            KitReport.Once(ref _reported, "AmmoReqSkill on '" + Name + "': OnFrame names magazine " + Getit1 + " but the fighter has " + stat.mag.Count + "; skipped.");
            return;
        }
        eaa.Skill[Getit].CanTriggerNow = mag.Ammo >= AmmoReq;
    }
}
