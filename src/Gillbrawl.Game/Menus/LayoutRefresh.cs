using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>The menus' way of laying a list out again after its buttons changed.</summary>
internal static class LayoutRefresh
{
    /// <summary>The group off and rebuilt at the end of this frame, on again at the end of the next.</summary>
    public static IEnumerator<Wait> Run(LayoutGroup obj)
    {
        yield return Wait.EndOfFrame;
        if (!obj.IsAlive()) yield break;
        obj.Enabled = false;
        obj.CalculateLayoutInputVertical();
        LayoutRebuilder.ForceRebuild(obj.RectTransform);
        yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        if (obj.IsAlive()) obj.Enabled = true;
    }
}
