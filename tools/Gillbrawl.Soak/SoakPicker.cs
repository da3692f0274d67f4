using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Soak;

/// <summary>
/// Picks the next fish on a team battle's pick panel as a player does: the panel's "Pilih Ikan"
/// button, then the cards in slot order, each confirmed with the screen's "Pilih", until the game runs again.
/// </summary>
public static class SoakPicker
{
    /// <summary>True while the pick panel waits for a fish.</summary>
    public static bool Waiting(GameManager gm) =>
        gm.VERSUS3 != null && gm.VERSUS3.ActiveInHierarchy && !(gm.VersusPanel?.ActiveSelf ?? false);

    /// <summary>Picks through the panel; false when no card could be picked (the panel stays open).</summary>
    public static bool Pick(HeadlessHost host, GameManager gm)
    {
        var open = gm.VERSUS3!.Transform.Find("Pilih Ikan")?.Object;
        if (open == null) return false;
        Click(host, open);
        var screen = open.GetComponent<TemplateCopier>()?.Last;
        if (screen == null || screen.IsDestroyed) return false;
        for (int slot = 1; slot <= 3 && host.World.Time.TimeScale == 0f; slot++)
        {
            var card = Named(screen.Transform, "Outline " + slot);
            if (card == null) continue;
            Click(host, card.Object);
            // The screen's one confirmation, pressable while the raised card's fish stands.
            var confirm = screen.Transform.Find("Screen/Pilih");
            if (confirm != null && confirm.Object.ActiveInHierarchy && confirm.Object.GetComponent<Button>() is { Interactable: true })
                Click(host, confirm.Object);
        }
        return host.World.Time.TimeScale > 0f;
    }

    private static Transform? Named(Transform t, string name)
    {
        if (t.Object.Name == name) return t;
        foreach (var c in t.Children)
        {
            var found = Named(c, name);
            if (found != null) return found;
        }
        return null;
    }

    private static void Click(HeadlessHost host, SceneObject o)
    {
        var rect = o.GetComponent<RectTransform>();
        if (rect == null) return;
        var box = rect.ScreenRect;
        var at = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        host.Input.PointerDown(at);
        host.Step();
        host.Input.PointerUp(at);
        host.Step();
    }
}
