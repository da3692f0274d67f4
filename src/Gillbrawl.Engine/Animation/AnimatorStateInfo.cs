namespace Gillbrawl.Engine.Animation;

/// <summary>The current state of one animator layer, as read at the moment of asking.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length, bool loop)
    {
        Name = name;
        Tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    /// <summary>"" when the animator has no playable controller or no such layer.</summary>
    public string Name { get; }

    public string Tag { get; }

    /// <summary>Share played since the state was entered: 0 at its start, 1 after one full play, 2.5 halfway through the third loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}
