using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Kept on some templates for the designer; it does nothing.</summary>
public class KerenAim : Component
{
    public bool EnableKeren;
    public float NowRot;
}
