using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Makes a fresh, active copy of <see cref="Template"/> under <see cref="Parent"/> (the scene's
/// root without one) each time it is asked: for screens whose start must run anew every time
/// they open.
/// </summary>
public class TemplateCopier : Component
{
    public SceneObject? Template;

    public Transform? Parent;

    /// <summary>The copy made last.</summary>
    public SceneObject? Last;

    [Bindable]
    public void Make()
    {
        if (Template == null)
        {
            Engine.Logging.Log.Error("Template copier '" + Object.Name + "': no Template is set.");
            return;
        }
        Last = Instantiate(Template, Parent);
        Last.SetActive(true);
    }
}
