using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows an object while the owner's target carries a stun whose value is spent (first value at or below 0).</summary>
public class NogoKayuStunBehaviour : Component
{
    public StatusEffectBase? b;

    /// <summary>The host last looked at.</summary>
    public CharaBaseBehaviour? stat;

    public SceneObject? eaa;

    private Targeted? _logged;
    private string _loggedText = "";

    protected override void OnFrame()
    {
        var box = GetComponent<DamageCollision>();
        var targeted = box != null && box.Owner.IsAlive() ? box.Owner.GetComponent<Targeted>() : null;
        if (targeted != null)
        {
            // The same words each frame: made once per component looked at.
            if (!ReferenceEquals(targeted, _logged))
            {
                _logged = targeted;
                _loggedText = targeted.ToString();
            }
            Log.Info(_loggedText);
        }
        var fighter = targeted != null && targeted.HasTarget ? targeted.target!.Object : null;
        stat = fighter?.GetComponent<CharaBaseBehaviour>();
        if (eaa.IsAlive()) eaa.SetActive(Spent(stat, b));
    }

    /// <summary>Whether a running record of <paramref name="stun"/>'s name has a first value at or below 0.</summary>
    public static bool Spent(CharaBaseBehaviour? host, StatusEffectBase? stun)
    {
        if (host == null || stun == null) return false;
        var list = host.statusEffect;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Ended || r.effect.Name != stun.Name) continue;
            if (r.Float.Count > 0 && r.Float[0] <= 0) return true;
        }
        return false;
    }
}
