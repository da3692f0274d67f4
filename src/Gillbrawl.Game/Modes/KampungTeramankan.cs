using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Modes;

/// <summary>The progress of one village stage slot as stored in "/GameFileAK.qev"; the fields in stored order.</summary>
[SaveRecord]
public class KampungTeramankan
{
    /// <summary>The slot's root: its village's name.</summary>
    public string Root = "";

    /// <summary>Index of the slot in its village's slot list, from 0.</summary>
    public int Level;

    public bool Started;

    /// <summary>The slot's <see cref="Data.Tenar.LostAtOnce"/>.</summary>
    public bool Lost;

    public bool Completed;
}
