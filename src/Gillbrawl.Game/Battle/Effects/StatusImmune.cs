/*
 * Switches the fighter's BadStatusEffectImunity flag on at the start and off at the end, filtering
 * no effects itself.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Harmful effects are refused while it runs.</summary>
public class StatusImmune : StatusEffectBase
{
    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        // When GlobaCer is null the component on Instancer serves; with neither, no flag is set.
        var host = GlobaCer ?? Instancer.GetComponent<CharaBaseBehaviour>();
        if (host != null) host.BadStatusEffectImunity = true;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var host = GlobaCer ?? Instancer.GetComponent<CharaBaseBehaviour>();
        // Writes false outright, whatever the flag held before the start.
        if (host != null) host.BadStatusEffectImunity = false;
    }
}
