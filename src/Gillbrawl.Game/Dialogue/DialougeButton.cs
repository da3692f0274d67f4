using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Dialogue;

/// <summary>An option button of the dialogue box: fires the option and remembers its identifier.</summary>
public class DialougeButton : Component
{
    public Text? identiver;
    public Button? buton;
    public EventList Events = new();
    public string Identifier = "";

    protected override void OnStart()
    {
        if (buton != null) buton.onClick.AddListener(OnClick);
    }

    /// <summary>Fires the option's list, then remembers it (written only the first time).</summary>
    public void OnClick()
    {
        var box = World.FindFirst<DialogueManager>();
        if (box == null)
        {
            Log.Error("DialougeButton '" + Name + "': no dialogue box in the scene, so the option '" + Identifier + "' does nothing.");
            return;
        }
        Events?.Invoke();
        box.Remember(Identifier);
    }
}
