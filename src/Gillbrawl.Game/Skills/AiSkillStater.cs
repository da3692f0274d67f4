using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A fixed choice of which AI skills may fire, written every frame (skill n from SK n+1).</summary>
public class AiSkillStater : Component, IContentSelfCheck
{
    public EnemyAIAttack? EAA;
    public bool SK1, SK2, SK3, SK4, SK5;

    private bool _reported;

    protected override void OnFrame()
    {
        if (!EAA.IsAlive() || DekiFlamboyanMechanic.Holds(EAA.Object)) return;
        var skills = EAA.Skill;
        int n = skills.Count;
        if (n < 3)
        {
            // The first three are always written; with fewer the designer meant another AI.
            KitReport.Once(ref _reported, "AiSkillStater on '" + Name + "': OnFrame needs skill 2 but the AI has " + n + " skills; the missing ones are skipped.");
        }
        Set(skills, 0, SK1);
        Set(skills, 1, SK2);
        Set(skills, 2, SK3);
        if (n >= 4) Set(skills, 3, SK4);
        if (n > 4) Set(skills, 4, SK5);
    }

    private static void Set(List<AICupangSkill> skills, int i, bool on)
    {
        if (i < skills.Count && skills[i] != null) skills[i].CanTriggerNow = on;
    }

    public string? Validate()
    {
        if (EAA == null) return "EAA: the AI is not set";
        if (EAA.Skill.Count < 3) return "EAA: the AI has " + EAA.Skill.Count + " skills; the gate sets three at least";
        return null;
    }
}
