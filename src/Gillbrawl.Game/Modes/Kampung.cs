using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>One village of the village menu: its name and its stage slots in display order. The rest of its fields come with the village menu.</summary>
public class Kampung
{
    /// <summary>Key of the village's button, of the settings record's last village, and the root of its stage slots.</summary>
    public string Name = "Kampung Citarung";

    /// <summary>The village's stage slots, in display order.</summary>
    public Tenar[] battle = Array.Empty<Tenar>();

    /// <summary>Sets the root of every stage slot to the village's name.</summary>
    public void PerbaikiKetenaran()
    {
        for (int i = 0; i < battle.Length; i++)
            if (battle[i] != null) battle[i].Root = Name;
    }
}
