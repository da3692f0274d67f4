/*
 * Names the size a ContentSizeFitter gives an axis; Unconstrained leaves it alone.
 */
namespace Gillbrawl.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
