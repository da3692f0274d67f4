using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>The player fighter's control component. So far its skill icons; walking, attacks and skills come with player movement.</summary>
public class Movement : Component
{
    /// <summary>Skill-button icons for the HUD.</summary>
    public Picture? Skill1Image;

    public Picture? Skill2Image;
    public Picture? Skill3Image;

    /// <summary>Stores the three skill icons, nothing else.</summary>
    public void ChangeIcon(Picture? sp1, Picture? sp2, Picture? sp3)
    {
        Skill1Image = sp1;
        Skill2Image = sp2;
        Skill3Image = sp3;
    }
}
