namespace Gillbrawl.Engine.UI;

/// <summary>Sets rectangles during layout: a group its children's, a fitter its own.</summary>
public interface ILayoutController
{
    /// <summary>Runs top-down after the horizontal inputs were calculated.</summary>
    void SetLayoutHorizontal();

    /// <summary>Runs top-down after the vertical inputs were calculated.</summary>
    void SetLayoutVertical();
}
