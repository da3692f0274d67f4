/*
 * Mirrors one amulet slot on screen: AzimatLister.Step assigns SelectedItem and AL, and Step here
 * copies them to the icon, name and highlight, touching the widgets only when something changed.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>One amulet slot of the panel: the worn amulet's icon and name, highlighted while chosen.</summary>
public class AzimatSelectedDisp : Component
{
    public Image? Icon;
    public new Text? Name;
    public SceneObject? HightLight;

    /// <summary>The amulet in the slot, or an empty record.</summary>
    public TavoItemSaveData? SelectedItem;

    public AzimatLister? AL;

    private TavoItemSaveData? _shown;
    private bool _shownWithItem;

    protected override void OnPhysicsStep() => Step();

    protected override void OnFrame()
    {
        // Physics steps stop at time scale 0, so the frame takes over and a paused bag still
        // updates.
        if (Time.TimeScale == 0f) Step();
    }

    public void Step()
    {
        bool withItem = SelectedItem?.item != null;
        // The second test catches a record whose item is filled in later, which the reference
        // comparison alone would miss.
        if (!ReferenceEquals(_shown, SelectedItem) || withItem != _shownWithItem)
        {
            _shown = SelectedItem;
            _shownWithItem = withItem;
            if (Icon != null)
            {
                Icon.Sprite = withItem ? SelectedItem!.item!.Icons : null;
                Icon.Color = withItem ? Color.White : new Color(1f, 1f, 1f, 0f);
            }
            if (Name != null) Name.Content = withItem ? SelectedItem!.ShownName(World.GetSystem<StringTables>()) : "---";
        }
        // Checked outside the redraw test because the choice can move while this slot's record
        // stays the same.
        bool chosen = AL != null && ReferenceEquals(AL.NowSelecting, this);
        if (HightLight != null && HightLight.ActiveSelf != chosen) HightLight.SetActive(chosen);
    }
}
