using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Modes;

/// <summary>The component on a village button: which village it stands for, and its selection mark.</summary>
public class KampungSel : Component
{
    /// <summary>The village name the button stands for.</summary>
    public string AIDI = "";

    /// <summary>The mark tinted while this village is shown.</summary>
    public Image? SelectorImage;

    public Color RegularColor = Color.White;
    public Color IrregularColor = new(1f, 0.85f, 0.4f, 1f);

    protected override void OnFrame()
    {
        if (SelectorImage == null) return;
        var menu = BattleKampung.instance;
        bool shown = menu.IsAlive() && menu.YangSedangDiperhatikan == AIDI;
        SelectorImage.Color = shown ? IrregularColor : RegularColor;
    }

    /// <summary>Shows the village named by the button's object (its name is the village's once the village is open).</summary>
    [Bindable]
    public void Click()
    {
        var menu = BattleKampung.instance.IsAlive() ? BattleKampung.instance : GetComponentInParent<BattleKampung>(includeInactive: true);
        menu?.GantiKampung(Object.Name);
    }
}
