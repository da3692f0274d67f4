using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// Designer asset for one kind of item. It is the item's definition and never changes at run
/// time; what the player owns are <see cref="TavoItemSaveData"/> entries that name it by <see cref="ID"/>.
/// </summary>
public class TavoItem : Asset, IContentSelfCheck
{
    /// <summary>The key: unique among items, stored in each entry, and the string-table key of the name (and, followed by "Desc", of the description).</summary>
    public string ID = "";

    /// <summary>
    /// Shown when the string tables give no name. Deliberately hides the asset's own name (its
    /// file name): content writes "Name" for this text and "name" for the asset.
    /// </summary>
    public new string Name = "";

    /// <summary>Shown when the string tables give no description.</summary>
    public string Description = "";

    /// <summary>The item's picture in lists, cards and reward panels.</summary>
    public Picture? Icons;

    /// <summary>Tint applied to <see cref="Icons"/>.</summary>
    public Color IconColorMultiplier = Color.White;

    /// <summary>A designer count kept with the asset; nothing reads it.</summary>
    public int Count;

    /// <summary>Template values: every new entry starts with a copy of them.</summary>
    public List<Attributes> Variable = new();

    /// <summary>A grant adds to an existing entry with the same ID instead of making a new one.</summary>
    public bool AlwaysStack;

    /// <summary>The shop leaves it out of its special goods.</summary>
    public bool Hidden;

    /// <summary>Does nothing; no kind overrides it and nothing calls it.</summary>
    public virtual void OnUse()
    {
    }

    /// <summary>The kind text ("Character", "Azimat", "Food", ...).</summary>
    public virtual string Typical() => "Another";

    /// <summary>The category text the inventory pass sorts by ("Cupang", "Azimat", "Achievement").</summary>
    public virtual string SubCall() => "Another";

    public virtual string? Validate()
    {
        if (string.IsNullOrEmpty(ID)) return "ID: every item needs an ID (its key in entries and string tables)";
        for (int i = 0; i < Variable.Count; i++)
            if (Variable[i] == null) return "Variable[" + i + "]: expected a value { \"Name\": ..., \"Quantity\": ... }, found null";
        return null;
    }
}
