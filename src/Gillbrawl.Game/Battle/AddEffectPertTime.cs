using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Adds its effect in the first frame of the running round and then every <see cref="Cooldown"/> seconds of running round.</summary>
public class AddEffectPertTime : Component
{
    public float Cooldown = 10f;

    public StatusEffectBase? SEB;

    /// <summary>Seconds to the next application; carries over from round to round.</summary>
    public float CL;

    private CharaBaseBehaviour? _fighter;
    private bool _reported;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted) return;
        CL -= Time.DeltaTime;
        if (CL > 0) return;
        CL = Cooldown;
        if (!_fighter.IsAlive()) _fighter = GetComponentInParent<CharaBaseBehaviour>(includeInactive: true);
        if (_fighter == null)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error("AddEffectPertTime on '" + Name + "': no fighter on its object or above; nothing is added.");
            }
            return;
        }
        _fighter.AddEffect(SEB);
    }
}
