using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>One attribute row of the bag's detail: name, amount with its scaling, and the middle text.</summary>
public class BonusStatsDisp : Component
{
    public float Quantity = 1000f;
    public string Scaling = "Rupiah";
    public new string Name = "Uang Tabahan";
    public string MidName = "+";

    public Text? NameT;
    public Text? QuantityT;
    public Text? MidNameT;

    private float _shownQuantity = float.NaN;
    private string? _shownName, _shownScaling, _shownMid;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    /// <summary>Writes the texts (only what changed): an amount of 0 shows its scaling alone.</summary>
    public void Refresh()
    {
        if (NameT != null && !ReferenceEquals(_shownName, Name)) NameT.Content = _shownName = Name;
        if (MidNameT != null && !ReferenceEquals(_shownMid, MidName)) MidNameT.Content = _shownMid = MidName;
        if (QuantityT != null && (!ReferenceEquals(_shownScaling, Scaling) || !_shownQuantity.Equals(Quantity)))
        {
            _shownScaling = Scaling;
            _shownQuantity = Quantity;
            QuantityT.Content = QuantityText(Quantity, Scaling);
        }
    }

    public static string QuantityText(float quantity, string scaling) => quantity == 0f ? scaling : MenuNumbers.Real(quantity) + scaling;
}
