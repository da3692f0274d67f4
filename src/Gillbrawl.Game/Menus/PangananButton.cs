using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>One food button of the feeding panel: shows the food's icon, a tap chooses it.</summary>
public class PangananButton : Component
{
    public CupangFood? Pakan;

    /// <summary>The food's inventory entry.</summary>
    public TavoItemSaveData? dat;

    protected override void OnStart()
    {
        var image = GetComponent<Image>();
        if (image != null && Pakan != null)
        {
            image.Sprite = Pakan.Icons;
            image.Color = Pakan.IconColorMultiplier;
        }
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    /// <summary>The tap: the feeding panel above shows this food.</summary>
    public void OnClick()
    {
        if (Pakan == null || dat == null) return;
        GetComponentInParent<BeriPanganan>(includeInactive: true)?.ForGet(Pakan, dat);
    }
}
