using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The bag's skill page: five cards (basic attack, three skills, passive) of the selected fish,
/// rewritten only when another fish is selected. Titles and descriptions come from the fish
/// table under "&lt;ID&gt;:&lt;card&gt;" and "&lt;ID&gt;:&lt;card&gt;Desc", else the card's own texts.
/// </summary>
public class InfokanSkill : Component
{
    public CupangCharacter? oldcar, car;

    public Image? bsa, sk1, sk2, sk3, psv;
    public Text? bsat, sk1t, sk2t, sk3t, psvt;
    public Text? bsad, sk1d, sk2d, sk3d, psvd;

    /// <summary>Seconds of real time between refreshes.</summary>
    public const float RefreshSeconds = 8f;

    private int _localeShown = -1;

    protected override void OnStart() => StartRoutine(Refresh());

    // The page is hidden while a fish is tapped (the list is on the other page), so it catches up
    // each time it is shown.
    protected override void OnEnabled() => SlowUpdate();

    private IEnumerator<Wait> Refresh()
    {
        while (true)
        {
            SlowUpdate();
            yield return Wait.RealSeconds(RefreshSeconds);
        }
    }

    /// <summary>
    /// Shows the selected fish's cards when the fish (or the language) changed. With no fish
    /// selected (another item, or the page switch's empty detail) the cards are the fish the bag
    /// showed last.
    /// </summary>
    public void SlowUpdate()
    {
        car = SelectedEntry.Fish();
        var shown = car ?? SelectedEntry.LastFish();
        var strings = World.GetSystem<StringTables>();
        int locale = strings?.SelectedLocaleIndex ?? 0;
        if (shown == null || (ReferenceEquals(shown, oldcar) && locale == _localeShown)) return;
        _localeShown = locale;
        SetAll(shown.bsa, bsa, bsat, bsad, Key(shown, "bsa"), strings);
        SetAll(shown.sk1, sk1, sk1t, sk1d, Key(shown, "sk1"), strings);
        SetAll(shown.sk2, sk2, sk2t, sk2d, Key(shown, "sk2"), strings);
        SetAll(shown.sk3, sk3, sk3t, sk3d, Key(shown, "sk3"), strings);
        SetAll(shown.psv, psv, psvt, psvd, Key(shown, "psv"), strings);
        oldcar = shown;
    }

    private static string Key(CupangCharacter fish, string card) => fish.ID + ":" + card;

    private static void SetAll(TexDes dhos, Image? wan, Text? Name, Text? Desc, string key, StringTables? strings)
    {
        string title = dhos.Judul, description = dhos.Description;
        if (strings != null)
        {
            title = Lookup(strings, key, title);
            description = Lookup(strings, key + "Desc", description);
        }
        SetAll(dhos, wan, Name, Desc, title, description);
    }

    private static string Lookup(StringTables strings, string key, string fallback)
    {
        var found = strings.Lookup(TavoItemSaveData.FishTable, key);
        return found == StringTables.MissingEntryText(TavoItemSaveData.FishTable, key) ? fallback : found;
    }

    /// <summary>Fills one card: picture, title and description.</summary>
    public static void SetAll(TexDes dhos, Image? wan, Text? Name, Text? Desc, string title, string description)
    {
        if (wan != null)
        {
            wan.Sprite = dhos.tex;
            wan.Color = dhos.tex == null ? new Engine.Backends.Color(1f, 1f, 1f, 0f) : Engine.Backends.Color.White;
        }
        if (Name != null) Name.Content = title;
        if (Desc != null) Desc.Content = description;
    }
}
