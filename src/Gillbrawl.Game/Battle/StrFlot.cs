namespace Gillbrawl.Game.Battle;

/// <summary>A trigger name and a delay in seconds (<see cref="TimeoutTrigger"/>).</summary>
public class StrFlot
{
    public string Str = "";
    public float Flot;
}
