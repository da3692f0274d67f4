using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The content rule that every text stays inside its box: in every scene and template, in
/// Indonesian and in English, each text widget is measured at its own font and size with the
/// shipped font files (<see cref="MeasuringDrawDevice"/>) and must fit its rectangle. A wrapping
/// text must fit its height once wrapped, and no single word may be wider than the box; a text
/// that does not wrap must fit both ways. A text whose box grows with it (a size fitter on that
/// axis) must fit its parent instead. What is measured:
/// <list type="bullet">
/// <item>a localized label: its entry in each language;</item>
/// <item>a random text: every entry of both lists;</item>
/// <item>an item card's name: the longest names of each language among what the card can show
/// (the shop's stock on a shop card, fish on the fight's fish picker, else any item); its count:
/// a six-digit figure; its level: the highest level; a prize card's count: the largest prize of
/// the tournaments and the tower; the bag's sale line: a six-digit price and the longest fish
/// names;</item>
/// <item>any other text: what the designer wrote (a number placeholder, a fixed label).</item>
/// </list>
/// Nor may the letters lie over a sibling picture, button or text (a coin beside a price, a close
/// button under a title).
/// One line per fault: "file: /object/path [locale] "text": N px too wide/tall" or ": drawn over
/// /other/path by N px".
/// </summary>
public static class LayoutRules
{
    /// <summary>Less than this is rounding, not a text past its edge.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>The widest count or price a card shows (six digits).</summary>
    public const string LongestCount = "999999";

    /// <summary>The highest level a card shows.</summary>
    public static readonly string HighestLevel = "LV " + 100;

    /// <summary>The highest fame level, which the cap lines name.</summary>
    public const float HighestFame = 100f;

    /// <summary>Which names an item card can show: any item, what the shop sells, fish only, or the tournaments' and tower's prizes.</summary>
    public enum Names { Any, Shop, Fish, Prize }

    /// <summary>The longest names of each kind and locale (the few longest, as letters differ in width).</summary>
    public sealed class NameSamples
    {
        public readonly Dictionary<(Names, string), List<string>> Longest = new();

        /// <summary>Item cards by template name: the shop's card shows its stock, the fight's fish picker only fish.</summary>
        public readonly Dictionary<string, Names> CardKinds = new(StringComparer.Ordinal);

        /// <summary>The largest count a tournament or tower prize card shows, as the card writes it.</summary>
        public string LargestPrize = "X" + 1;

        public IReadOnlyList<string> For(Names kind, string locale) => Longest.TryGetValue((kind, locale), out var l) ? l : Array.Empty<string>();
    }

    /// <summary>Every scene and template of the library, measured in a headless world; one line per overflow.</summary>
    public static List<string> CheckAll(ContentLibrary library, StringTables strings)
    {
        var problems = new List<string>();
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(library.ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(library.ContentFolder, full).Replace('\\', '/');
            if (LabelRules.CoversLabels(file) && !file.EndsWith(".png.json", StringComparison.Ordinal)) files.Add(file);
        }
        files.Sort(StringComparer.Ordinal);
        var trees = new List<(string File, IReadOnlyList<SceneObject> Roots)>();
        foreach (var file in files)
        {
            try
            {
                trees.Add((file, file.StartsWith("templates/", StringComparison.Ordinal)
                    ? new[] { library.LoadTemplate(file[..^".json".Length]) }
                    : library.BuildScene(Path.GetFileNameWithoutExtension(file))));
            }
            catch (ContentException)
            {
                // the content check names the broken file
            }
        }
        var names = Samples(library, strings, trees);
        using var host = new HeadlessHost(scenes: library, contentFolder: library.ContentFolder, draw: new MeasuringDrawDevice());
        library.ConfigureWorld(host.World);
        var live = new List<SceneObject>();
        foreach (var (file, roots) in trees)
        {
            if (!HasText(roots)) continue;
            live.Clear();
            // Layout-only copies: the layout runs, no game behaviour changes a text.
            foreach (var root in roots) live.Add(host.World.InstantiateLayoutOnly(root, null));
            host.Step(1);
            // Cross-root references of the copies still name the originals: pairs go by path.
            var pairs = Alternatives(roots);
            var byPath = ShownByPath(live, strings, names);
            foreach (var root in live) Check(file, root, strings, names, problems, pairs, byPath);
            foreach (var root in live) host.World.Destroy(root);
            host.Step(1);
        }
        return problems;
    }

    private static bool HasText(IReadOnlyList<SceneObject> roots)
    {
        var texts = new List<Text>();
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(texts, includeInactive: true);
            if (texts.Count > 0) return true;
        }
        return false;
    }

    /// <summary>The longest names of each kind: every visible item, the shops' stock, the fish.</summary>
    public static NameSamples Samples(ContentLibrary library, StringTables strings, IEnumerable<(string File, IReadOnlyList<SceneObject> Roots)> trees)
    {
        var samples = new NameSamples();
        var any = new List<TavoItem>();
        var dir = Path.Combine(library.ContentFolder, "items");
        if (Directory.Exists(dir))
            foreach (var full in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                var file = Path.GetRelativePath(library.ContentFolder, full).Replace('\\', '/');
                if (file.EndsWith(".png.json", StringComparison.Ordinal)) continue;
                try
                {
                    if (library.LoadAsset(file[..^".json".Length]) is TavoItem { Hidden: false } item && !string.IsNullOrEmpty(item.Name)) any.Add(item);
                }
                catch (ContentException) { }
            }
        var shop = new List<TavoItem>();
        var prizes = new List<TavoItem>();
        int largest = 1;
        void Prize(Loot? loot)
        {
            if (loot?.item == null) return; // an empty slot shows no card
            prizes.Add(loot.item);
            largest = Math.Max(largest, loot.CountMin);
        }
        var all = new List<Component>();
        foreach (var (_, roots) in trees)
            foreach (var root in roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
                foreach (var c in all)
                {
                    if (c is TokoJajan toko)
                    {
                        if (toko.IkanCard != null) samples.CardKinds[toko.IkanCard.Name] = Names.Shop;
                        foreach (var list in new IEnumerable<ShopLoot>[] { toko.LootTerbatas, toko.LootIkan, toko.LootPakan, toko.LootGacha, toko.LootTerbatasWaktu, toko.LootTerbatasWaktuPasti })
                            foreach (var loot in list)
                                if (loot?.Loot != null) shop.Add(loot.Loot);
                    }
                    else if (c is Modes.BattleSelection pick && pick.CupangButton != null) samples.CardKinds[pick.CupangButton.Name] = Names.Fish;
                    else if (c is Modes.ActiveTournament tournament)
                    {
                        foreach (var t in tournament.tur)
                            foreach (var prize in t?.HadiahPasti ?? Array.Empty<RoundDrop>())
                                if (prize?.Barang?.array is { Count: > 0 } choices) Prize(choices[0]);
                    }
                    else if (c is Modes.ChampionTower tower)
                    {
                        Prize(tower.AlwaysReward);
                        foreach (var bonus in tower.HadiahAcak)
                            foreach (var loot in bonus?.Reward ?? new List<Loot>())
                                Prize(loot);
                    }
                }
            }
        samples.LargestPrize = "X" + Engine.UI.Text.Invariant(largest);
        var fish = any.FindAll(i => i is CupangCharacter);
        foreach (var locale in LabelRules.Locales)
        {
            samples.Longest[(Names.Any, locale)] = Longest(any, strings, locale);
            samples.Longest[(Names.Shop, locale)] = Longest(shop, strings, locale);
            samples.Longest[(Names.Fish, locale)] = Longest(fish, strings, locale);
            samples.Longest[(Names.Prize, locale)] = Longest(prizes, strings, locale);
        }
        return samples;
    }

    private static List<string> Longest(List<TavoItem> items, StringTables strings, string locale)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
            names.Add(strings.GetTable(TavoItemSaveData.TableOf(item), locale) is { } t && t.TryGet(item.ID, out var n) && !string.IsNullOrEmpty(n) ? n : item.Name);
        var sorted = new List<string>(names);
        sorted.Sort((a, b) => b.Length != a.Length ? b.Length.CompareTo(a.Length) : string.CompareOrdinal(a, b));
        return sorted.Count > 8 ? sorted.GetRange(0, 8) : sorted;
    }

    /// <summary>Checks one live tree of <paramref name="file"/> (laid out already).</summary>
    public static void Check(string file, SceneObject root, StringTables strings, NameSamples names, List<string> problems, HashSet<(string, string)>? alternatives = null,
        IReadOnlyDictionary<string, Func<string, IEnumerable<string>>>? byPath = null)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        var shown = new Dictionary<Text, Func<string, IEnumerable<string>>>();
        var exempt = new HashSet<Text>();
        alternatives ??= Alternatives(new[] { root });
        Collect(all, strings, names, root.Name, shown, exempt);
        foreach (var c in all)
        {
            if (c is not Text t || exempt.Contains(t)) continue;
            var rt = t.Object.GetComponent<RectTransform>();
            if (rt == null) continue;
            var original = t.Content;
            // A text that a component of another root fills is found by its path.
            if (!shown.TryGetValue(t, out var f) && byPath != null) byPath.TryGetValue(LabelRules.PathOf(t.Object), out f);
            try
            {
                foreach (var locale in LabelRules.Locales)
                {
                    IEnumerable<string> texts = f != null ? f(locale) : new[] { original };
                    foreach (var s in texts)
                    {
                        if (string.IsNullOrWhiteSpace(s)) continue;
                        var (dx, dy) = Overflow(t, rt, s);
                        if (dx <= Tolerance && dy <= Tolerance && Covering(t, rt, s, alternatives) is { } other)
                            problems.Add(file + ": " + LabelRules.PathOf(t.Object) + " [" + locale + "] \"" + s.Replace("\n", "\\n") + "\": drawn over "
                                + LabelRules.PathOf(other.Object) + " by " + MathF.Ceiling(OverlapBy(Drawn(t, rt, s), other)) + " px");
                        if (dx > Tolerance || dy > Tolerance)
                            problems.Add(file + ": " + LabelRules.PathOf(t.Object) + " [" + locale + "] \"" + s.Replace("\n", "\\n") + "\": "
                                + (dx > Tolerance ? MathF.Ceiling(dx) + " px too wide" : "")
                                + (dx > Tolerance && dy > Tolerance ? ", " : "")
                                + (dy > Tolerance ? MathF.Ceiling(dy) + " px too tall" : "")
                                + " (box " + MathF.Round(rt.Rect.Width) + " x " + MathF.Round(rt.Rect.Height) + ", " + (t.Font?.Name ?? "built-in font") + " " + t.Size + ")");
                    }
                }
            }
            finally
            {
                t.Content = original;
            }
        }
    }

    /// <summary>What the components among <paramref name="all"/> write into texts, by text; the texts they leave to typing or lists, exempt.</summary>
    private static void Collect(List<Component> all, StringTables strings, NameSamples names, string rootName,
        Dictionary<Text, Func<string, IEnumerable<string>>> shown, HashSet<Text> exempt)
    {
        foreach (var c in all)
        {
            switch (c)
            {

                case LocalizeText l when l.txt != null:
                    shown[l.txt] = locale => Entry(strings, l.Table, l.Key, locale);
                    break;
                case LocalizeTextIfText l when l.Texts != null:
                    // Several may share a text, each swapping one known text: every entry is measured.
                    if (shown.TryGetValue(l.Texts, out var before)) shown[l.Texts] = locale => before(locale).Concat(Entry(strings, l.Table, l.Key, locale));
                    else shown[l.Texts] = locale => Entry(strings, l.Table, l.Key, locale);
                    break;
                case RandomTextOnEnable r when r.txt != null:
                    shown[r.txt] = locale => locale == LabelRules.Locales[0] ? r.RandomText : r.RandomTextEnlis;
                    break;
                case TavoItemDisplayInven d:
                    var kind = d.UsedForJajan ? Names.Shop : names.CardKinds.TryGetValue(rootName, out var k) ? k : Names.Any;
                    if (d.Name != null) shown[d.Name] = locale => names.For(kind, locale);
                    if (d.kuantity != null)
                    {
                        var sample = d.ssss ? LongestCount : HighestLevel;
                        shown[d.kuantity] = _ => new[] { sample };
                    }
                    break;
                case Modes.TournamentRewardCard prize:
                    if (prize.Count != null) shown[prize.Count] = _ => new[] { names.LargestPrize };
                    if (prize.Name != null) shown[prize.Name] = locale => names.For(Names.Prize, locale);
                    break;
                case InventoryDisplay bag when bag.LevelCap != null:
                    // The fame cap line at the highest fame level.
                    shown[bag.LevelCap] = locale => Entry(strings, TavoItemSaveData.MainTable, InventoryDisplay.LevelCapKey, locale)
                        .Select(w => InventoryDisplay.LevelCapLine(w, Entry(strings, TavoItemSaveData.MainTable, InventoryDisplay.LevelCapHintKey, locale).FirstOrDefault(), HighestFame));
                    break;
                case Modes.RewardCard card when card.Note != null:
                    // A card's note is the experience card's cut: a six-digit loss at the highest fame level.
                    shown[card.Note] = locale => Entry(strings, TavoItemSaveData.MainTable, Battle.GameManager.ExperienceCutKey, locale)
                        .Select(w => Battle.GameManager.ExperienceCutLine(w, 999999, HighestFame));
                    break;
                case CupPrice sale:
                    // The bag's sale line: a fish's price and name.
                    if (sale.de != null) shown[sale.de] = _ => new[] { LongestCount };
                    if (sale.namae != null) shown[sale.namae] = locale => names.For(Names.Fish, locale);
                    break;
                case Dropdown dd:
                    if (dd.CaptionText != null) exempt.Add(dd.CaptionText);
                    if (dd.ItemText != null) exempt.Add(dd.ItemText);
                    break;
                case InputField i:
                    if (i.TextComponent != null) exempt.Add(i.TextComponent);
                    break;
            }
        }
    }

    /// <summary>What the components of every root write, by the path of the text they write: for texts under another root than their writer.</summary>
    public static Dictionary<string, Func<string, IEnumerable<string>>> ShownByPath(IEnumerable<SceneObject> roots, StringTables strings, NameSamples names)
    {
        var byPath = new Dictionary<string, Func<string, IEnumerable<string>>>(StringComparer.Ordinal);
        var all = new List<Component>();
        var shown = new Dictionary<Text, Func<string, IEnumerable<string>>>();
        var exempt = new HashSet<Text>();
        foreach (var root in roots)
        {
            all.Clear();
            shown.Clear();
            root.GetComponentsInChildren(all, includeInactive: true);
            Collect(all, strings, names, root.Name, shown, exempt);
            foreach (var (text, f) in shown) byPath.TryAdd(LabelRules.PathOf(text.Object), f);
        }
        return byPath;
    }

    /// <summary>Pairs shown one at a time, which may share a place: an input's hint and its typed text, the shop's fish and goods notes, a reward card's picture and its note.</summary>
    public static HashSet<(string, string)> Alternatives(IEnumerable<SceneObject> roots)
    {
        var pairs = new HashSet<(string, string)>();
        void Either(SceneObject? a, SceneObject? b)
        {
            if (a == null || b == null) return;
            string pa = LabelRules.PathOf(a), pb = LabelRules.PathOf(b);
            pairs.Add((pa, pb));
            pairs.Add((pb, pa));
        }
        var all = new List<Component>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(all, includeInactive: true);
            foreach (var c in all)
            {
                if (c is TokoJajan toko) Either(toko.DeskripsiCupang, toko.DeskripsiJahatBanget);
                else if (c is InputField i) Either(i.TextComponent?.Object, i.Placeholder?.Object);
                else if (c is Modes.RewardCard card) Either(card.Icon?.Object, card.Note?.Object);
            }
        }
        return pairs;
    }

    private static IEnumerable<string> Entry(StringTables strings, string table, string key, string locale)
    {
        if (strings.GetTable(table ?? "", locale) is { } t && t.TryGet(key ?? "", out var s)) yield return s;
    }

    /// <summary>How far <paramref name="s"/> drawn in <paramref name="t"/> reaches past its box (or its parent's, on an axis the box grows with the text).</summary>
    public static (float Wide, float Tall) Overflow(Text t, RectTransform rt, string s)
    {
        var fitter = t.Object.GetComponent<ContentSizeFitter>();
        bool growsWide = fitter is { IsActiveAndEnabled: true } && fitter.HorizontalFit == FitMode.PreferredSize;
        bool growsTall = fitter is { IsActiveAndEnabled: true } && fitter.VerticalFit == FitMode.PreferredSize;
        var box = rt.Rect;
        var parent = rt.Parent?.Rect ?? box;
        float width = growsWide ? parent.Width : box.Width;
        float height = growsTall ? parent.Height : box.Height;
        if (width <= 0 || height <= 0) return (0, 0); // sized by code when shown

        t.Content = s;
        float wide;
        if (t.Wrap && !growsWide)
        {
            // Wrapped lines fit by construction; a word longer than the line stays whole.
            wide = 0;
            int start = 0;
            while (start <= s.Length)
            {
                int end = s.IndexOfAny(Breaks, start);
                if (end < 0) end = s.Length;
                if (end > start)
                {
                    t.Content = s.Substring(start, end - start);
                    wide = MathF.Max(wide, t.PreferredWidth);
                }
                start = end + 1;
            }
            t.Content = s;
        }
        else wide = t.PreferredWidth;
        float tall = t.PreferredHeight;
        return (wide - width, tall - height);
    }

    private static readonly char[] Breaks = { ' ', '\n' };

    /// <summary>The screen box the text's letters take, placed in its rectangle by its alignment.</summary>
    public static Engine.Backends.RectF Drawn(Text t, RectTransform rt, string s)
    {
        var box = rt.ScreenRect;
        var scale = rt.ScreenScale;
        t.Content = s;
        float w = MathF.Min(t.PreferredWidth, t.Wrap ? rt.Rect.Width : float.MaxValue) * MathF.Abs(scale.X);
        float h = t.PreferredHeight * MathF.Abs(scale.Y);
        int v = (int)t.Alignment / 3, a = (int)t.Alignment % 3;
        float x = a == 0 ? box.X : a == 1 ? box.X + (box.Width - w) * 0.5f : box.Right - w;
        float y = v == 0 ? box.Y : v == 1 ? box.Y + (box.Height - h) * 0.5f : box.Bottom - h;
        return new Engine.Backends.RectF(x, y, w, h);
    }

    /// <summary>
    /// A sibling (a picture, a button, another text) the letters are drawn over: the coin beside a
    /// price, the button under a title. A sibling that holds the whole text is its backing and does
    /// not count, nor one hidden in the design, nor one shown only instead of this text, nor the
    /// picture under a key cap.
    /// </summary>
    public static Graphic? Covering(Text t, RectTransform rt, string s, HashSet<(string, string)>? alternatives = null)
    {
        var parent = t.Object.Parent;
        if (parent == null) return null;
        var letters = Drawn(t, rt, s);
        if (letters.Width <= 0 || letters.Height <= 0) return null;
        Graphic? worst = null;
        float most = Tolerance * 2;
        foreach (var child in parent.Transform.Children)
        {
            var o = child.Object;
            if (o == t.Object || !o.ActiveSelf || alternatives?.Contains((LabelRules.PathOf(t.Object), LabelRules.PathOf(o))) == true) continue;
            var g = o.GetComponent<Graphic>();
            // A key cap sits on its control's picture by design.
            if (g is not Text && s.AsSpan().Trim().Length == 1) continue;
            var box = o.GetComponent<RectTransform>();
            if (g == null || box == null || !g.Enabled) continue;
            Engine.Backends.RectF other;
            if (g is Text ot)
            {
                if (string.IsNullOrWhiteSpace(ot.Content)) continue;
                var keep = ot.Content;
                other = Drawn(ot, box, keep);
                ot.Content = keep;
            }
            else other = box.ScreenRect;
            if (other.X <= letters.X && other.Y <= letters.Y && other.Right >= letters.Right && other.Bottom >= letters.Bottom) continue;
            float by = OverlapBy(letters, other);
            if (by > most) (most, worst) = (by, g);
        }
        t.Content = s;
        return worst;
    }

    private static float OverlapBy(Engine.Backends.RectF a, Graphic g)
    {
        var rt = g.Object.GetComponent<RectTransform>()!;
        return OverlapBy(a, g is Text t ? Drawn(t, rt, t.Content) : rt.ScreenRect);
    }

    // The smaller of the two overlaps: how far one box would have to move to clear the other.
    private static float OverlapBy(Engine.Backends.RectF a, Engine.Backends.RectF b)
    {
        float x = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return x <= 0 || y <= 0 ? 0 : MathF.Min(x, y);
    }
}
