using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Ties the player fighter's three skills to its magazines: skill n is fed by magazine n - 1.</summary>
public class MagazineDisp : Component
{
    public bool Mag1Use;
    public bool Mag2Use;
    public bool Mag3Use;

    /// <summary>The use flag of skill <paramref name="tenger"/> (1 to 3); false for any other number.</summary>
    public bool GertValuve(int tenger) => tenger switch
    {
        1 => Mag1Use,
        2 => Mag2Use,
        3 => Mag3Use,
        _ => false,
    };
}
