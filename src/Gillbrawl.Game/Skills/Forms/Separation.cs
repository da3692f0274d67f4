using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>One form of a <see cref="SeparatedTwo"/> fighter: the name its parts carry, their group and the animations of the form.</summary>
public class Separation
{
    public string GroupName = "";
    public Transform? GroupTransform;
    public AnimatorController? AC;
}
