using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows an object exactly while its fighter carries an effect.</summary>
public class EnableWhenStatusEffect : Component
{
    public StatusEffectBase? seb;
    public SceneObject? ObjectToEnable;

    protected override void OnFrame()
    {
        if (!ObjectToEnable.IsAlive()) return;
        var host = SkillMath.InParents<CharaBaseBehaviour>(Object);
        if (host == null && SkillMath.Owner(Object) is { } owner) host = SkillMath.InParents<CharaBaseBehaviour>(owner.Object);
        // No fighter (gone between rounds): shown as without the effect.
        ObjectToEnable.SetActive(host != null && host.IsStatus(seb));
    }
}
