using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Turns the host's own areas against the other side: every frame each object its spawner (on
/// the host or below it) has
/// listed and that is named <see cref="AOEName"/> is reversed (and a "BAAB" area switched on),
/// then every listed object is renamed <see cref="AOENamenamed"/>. The end reverses the renamed
/// ones again (which leaves them turned) and switches "BAAB" areas off.
/// </summary>
public class SingkongSakauReverse : StatusEffectBase
{
    /// <summary>Name of the spawned areas to turn.</summary>
    public string AOEName = "AOE";

    /// <summary>Name given to every spawned object once seen.</summary>
    public string AOENamenamed = "AOE";

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        var ranged = Spawner(Instancer);
        if (ranged == null) return;
        var list = ranged.ListedObject;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsAlive() || o.IsDestroying()) continue;
            if (o.Name == AOEName)
            {
                o.GetComponent<RevertHealArea>()?.Reverse();
                var area = o.GetComponent<HealArea>();
                if (area != null && area.AAAAAAAAAAAAAAA == HealArea.SwitchedTag) area.Enabed = true;
            }
            o.Name = AOENamenamed;
        }
    }

    /// <summary>The host's spawner: on the host, else the first below it (a fish's spawner sits on a part).</summary>
    public static PlayerRanged? Spawner(SceneObject host) => host.GetComponentInChildren<PlayerRanged>();

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var ranged = Spawner(Instancer);
        if (ranged == null) return;
        var list = ranged.ListedObject;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsAlive() || o.Name != AOENamenamed) continue;
            o.GetComponent<RevertHealArea>()?.Reverse();
            var area = o.GetComponent<HealArea>();
            if (area != null && area.AAAAAAAAAAAAAAA == HealArea.SwitchedTag) area.Enabed = false;
        }
    }
}
