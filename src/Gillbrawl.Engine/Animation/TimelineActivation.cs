namespace Gillbrawl.Engine.Animation;

/// <summary>
/// Shows (or hides) the object at <see cref="Path"/> while the play-head is in
/// [<see cref="Start"/>, <see cref="End"/>): its active flag becomes <see cref="Active"/> at
/// Start and the opposite at End, unless <see cref="Hold"/>. Before Start it is left as the
/// scene has it.
/// </summary>
public sealed class TimelineActivation
{
    public string Path = "";
    public float Start;
    public float End;
    public bool Active = true;

    /// <summary>Keep the flag after End instead of turning it back.</summary>
    public bool Hold;
}
