using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// A timer bar: while active it counts seconds and sets <see cref="mage"/>'s fill and
/// <see cref="subalp"/>'s alpha to seconds / <see cref="SecondRequid"/>. It never resets; past
/// the time the alpha keeps rising above 1, which shows as fully opaque.
/// </summary>
public class FillWithSecond : Component
{
    public Image? mage;
    public Image? subalp;

    /// <summary>Seconds to full.</summary>
    public float SecondRequid = 20f;

    private float ScondFilet;

    /// <summary>Seconds counted so far.</summary>
    public float Elapsed => ScondFilet;

    protected override void OnFrame()
    {
        ScondFilet += Time.DeltaTime;
        float part = ScondFilet / SecondRequid;
        if (mage != null) mage.FillAmount = part;
        if (subalp != null) subalp.Color = subalp.Color with { A = part };
    }
}
