using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Adds its effects to its fighter (or to <see cref="Alter"/>'s) each time a binding calls <see cref="OnClick"/>: a cast's clip event, a button.</summary>
public class AddEffectOnClicked : Component
{
    public List<StatusEffectBase> status = new();

    /// <summary>When set, the effects go to the fighter of its <see cref="Ownered.Owner"/>.</summary>
    public Ownered? Alter;

    private bool _reported;

    [Bindable]
    public void OnClick()
    {
        var from = Alter != null ? Alter.Owner : Object;
        var target = from.IsAlive() ? from.GetComponentInParent<CharaBaseBehaviour>(includeInactive: true) : null;
        if (target == null)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error("AddEffectOnClicked on '" + Name + "': no fighter on " + (Alter != null ? "Alter's owner" : "its object") + " or above; nothing is added.");
            }
            return;
        }
        for (int i = 0; i < status.Count; i++) target.AddEffect(status[i]);
    }
}
