using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The global registry asset, one for the whole game: the item registry through which saved
/// entries find their item again, the rarity colours, and templates shared by battle and launcher.
/// Published as <see cref="gl"/>.
/// </summary>
public class StatusEffectGlobalVarialbe : Asset, IContentSelfCheck
{
    /// <summary>A fish's rarity; stored as its number.</summary>
    public enum Rarity
    {
        Common = 0,
        Unommon = 1,
        Rare = 2,
        Epic = 3,
        Legendary = 4,
        VarnokOnly = 5,
    }

    /// <summary>The published asset (set by <see cref="SetTO"/>).</summary>
    public static StatusEffectGlobalVarialbe? gl;

    /// <summary>Every item an entry may name; the inventory copies it at start and finds items by ID in it.</summary>
    public List<TavoItem> registem = new();

    /// <summary>Icon of a running status effect in the world.</summary>
    public SceneObject? statusEffectWorldDisp;

    /// <summary>Holder object made for every fighter.</summary>
    public SceneObject? StatusEffectHold;

    /// <summary>The launcher's default loading screen.</summary>
    public SceneObject? LoadingScreen;

    /// <summary>Rarity colours, index = rarity number; at least six.</summary>
    public List<Color> WorldColor = new();

    static StatusEffectGlobalVarialbe() => EngineStatics.Register(static () => gl = null);

    /// <summary>Publishes <paramref name="o"/> as <see cref="gl"/>; the asset it is called on plays no part.</summary>
    public void SetTO(StatusEffectGlobalVarialbe? o) => gl = o;

    public static string RarityName(Rarity rar) => (int)rar switch
    {
        0 => "Common",
        1 => "Uncommon",
        2 => "Rare",
        3 => "Epic",
        4 => "Legendary",
        5 => "GM Only",
        _ => "Secret",
    };

    /// <summary>The rarity's entry of the published asset's <see cref="WorldColor"/>; entry 0 for a rarity beyond the list or below 0.</summary>
    public static Color RarityColor(Rarity rar)
    {
        var asset = gl ?? throw new InvalidOperationException("RarityColor: no global registry asset is published yet (StatusEffectGlobalVarialbe.gl); the inventory publishes it when it starts.");
        var colors = asset.WorldColor;
        if (colors == null || colors.Count == 0)
            throw new InvalidOperationException("RarityColor: the global registry asset '" + asset.Name + "' has no WorldColor entries.");
        int i = (int)rar;
        return i >= 0 && i <= 5 && i < colors.Count ? colors[i] : colors[0];
    }

    public string? Validate()
    {
        if (WorldColor.Count < 6) return "WorldColor: expected at least 6 colours (one per rarity), found " + WorldColor.Count;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < registem.Count; i++)
        {
            var item = registem[i];
            if (item == null) return "registem[" + i + "]: expected an item, found null";
            if (seen.TryGetValue(item.ID, out int first))
                return "registem[" + i + "]: the ID '" + item.ID + "' is already taken by registem[" + first + "]; IDs must be unique";
            seen[item.ID] = i;
        }
        if (StatusEffectHold != null && StatusEffectHold.GetComponent<Battle.DamageCollision>() == null)
            return "StatusEffectHold: the template '" + StatusEffectHold.Name + "' has no DamageCollision on its root (it credits what the holder carries to the fighter)";
        if (statusEffectWorldDisp != null)
        {
            if (statusEffectWorldDisp.GetComponent<Engine.UI.Image>() == null)
                return "statusEffectWorldDisp: the template '" + statusEffectWorldDisp.Name + "' has no Image on its root (the effect's icon)";
            var slider = statusEffectWorldDisp.GetComponentInChildren<Engine.UI.Slider>(includeInactive: true);
            if (slider == null || slider.FillRect == null)
                return "statusEffectWorldDisp: the template '" + statusEffectWorldDisp.Name + "' needs a Slider with a FillRect (the effect's time bar)";
        }
        return null;
    }
}
