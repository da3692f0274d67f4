using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>A designer's calculator: <see cref="Hasil"/> is the whole part of the fame needed to pass level <see cref="In"/>.</summary>
public class CalculatorFame : Component
{
    /// <summary>A fame level.</summary>
    public float In;

    public int Hasil;

    protected override void OnFrame() => Hasil = (int)WorldCalculator.GetFameUpReq(In);
}
