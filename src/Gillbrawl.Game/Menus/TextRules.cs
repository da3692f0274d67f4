using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The content rule that the game reads the same in both its languages: every text it shows from
/// data has an entry in Indonesian and in English. The labels of the screens are
/// <see cref="LabelRules"/>' part; this one holds the rest, one line per gap naming the file and
/// the key:
/// <list type="bullet">
/// <item>every string table exists in both locales with the same keys, none empty;</item>
/// <item>every item's name and description (under its ID and ID + "Desc" in its table), and a
/// fish's five skill cards (title and description under ID:card);</item>
/// <item>every dialogue of a scene or template: speakers, lines (keys "1", "2", ... in the
/// conversation's table) and options;</item>
/// <item>the stage cards of the village menus and the boss of the day: the village titles, the
/// stages' names, descriptions and mode labels;</item>
/// <item>the save notice's texts;</item>
/// <item>the names the bag writes as data has them: its rarity name, and its attribute rows for
/// every attribute name an item carries or the game writes onto an entry
/// (<see cref="WrittenAttributes"/>): each has a <see cref="LocalizeTextIfText"/> on the text that
/// replaces exactly that name with an entry found in both languages.</item>
/// </list>
/// A text that is empty in data shows nothing, so it needs no entry.
/// </summary>
public static class TextRules
{
    private static readonly string[] Locales = LabelRules.Locales;

    /// <summary>Attribute names the game writes onto inventory entries (besides those the items carry), which the bag's rows show.</summary>
    public static readonly string[] WrittenAttributes =
    {
        "LV", "HP", "Shield", "MoveSPD", "Activated", "AzimatAtkBonus", "AzimatHPBonus", "AzimatShdBonus",
        "Progress", "Required", "TerakhirMakan", "UseDelay", "User",
    };

    /// <summary>The attribute the bag leaves out of its rows.</summary>
    public const string HiddenAttribute = "Experience";

    /// <summary>Checks the whole library; one line per gap: "file: what key is missing where".</summary>
    public static List<string> CheckAll(ContentLibrary library, StringTables strings)
    {
        var problems = new List<string>();
        CheckTables(library.ContentFolder, problems);
        var attributes = new SortedSet<string>(WrittenAttributes, StringComparer.Ordinal);
        foreach (var file in JsonFiles(library.ContentFolder, "items/"))
        {
            TavoItem? item;
            try { item = library.LoadAsset(file[..^".json".Length]) as TavoItem; }
            catch (ContentException) { continue; } // the content check names the broken file
            if (item != null) CheckItem(file, item, strings, problems);
            if (item != null)
                foreach (var a in item.Variable)
                    if (a != null && !string.IsNullOrEmpty(a.Name) && a.Name != HiddenAttribute) attributes.Add(a.Name);
        }
        foreach (var file in JsonFiles(library.ContentFolder, ContentLibrary.ScenesFolder + "/").Concat(JsonFiles(library.ContentFolder, "templates/")))
        {
            IReadOnlyList<SceneObject> roots;
            try
            {
                roots = file.StartsWith("templates/", StringComparison.Ordinal)
                    ? new[] { library.LoadTemplate(file[..^".json".Length]) }
                    : library.BuildScene(Path.GetFileNameWithoutExtension(file));
            }
            catch (ContentException)
            {
                continue;
            }
            foreach (var root in roots) CheckTree(file, root, strings, problems, attributes);
        }
        CheckNotices(strings, problems);
        return problems;
    }

    private static List<string> JsonFiles(string folder, string under)
    {
        var found = new List<string>();
        var dir = Path.Combine(folder, under);
        if (!Directory.Exists(dir)) return found;
        foreach (var full in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            if (full.EndsWith(".png.json", StringComparison.Ordinal)) continue; // a picture's sidecar
            found.Add(Path.GetRelativePath(folder, full).Replace('\\', '/'));
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Both directions: a table or key of one locale that the other lacks, and empty entries.</summary>
    public static void CheckTables(string contentFolder, List<string> problems)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>[Locales.Length];
        for (int l = 0; l < Locales.Length; l++)
        {
            tables[l] = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            var dir = Path.Combine(contentFolder, StringTables.FolderName, Locales[l]);
            if (!Directory.Exists(dir)) continue;
            foreach (var full in Directory.EnumerateFiles(dir, "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(full);
                tables[l][name] = new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }
        var strings = new StringTables(contentFolder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in tables) names.UnionWith(t.Keys);
        foreach (var name in names)
        {
            for (int l = 0; l < Locales.Length; l++)
            {
                string file = TableFile(Locales[l], name);
                var here = strings.GetTable(name, Locales[l]);
                if (!tables[l].ContainsKey(name))
                {
                    problems.Add(file + ": the table is missing (it exists in " + OtherFiles(name, l, tables) + ")");
                    continue;
                }
                if (here == null) continue; // a file that does not load: the content check names it
                foreach (var (key, text) in here.Entries)
                    if (string.IsNullOrWhiteSpace(text)) problems.Add(file + ": key '" + key + "' is empty");
                for (int o = 0; o < Locales.Length; o++)
                {
                    if (o == l) continue;
                    var other = strings.GetTable(name, Locales[o]);
                    if (other == null) continue;
                    foreach (var key in other.Entries.Keys.Order(StringComparer.Ordinal))
                        if (!here.Entries.ContainsKey(key))
                            problems.Add(file + ": key '" + key + "' is missing (it is in " + TableFile(Locales[o], name) + ")");
                }
            }
        }
    }

    private static string TableFile(string locale, string table) => StringTables.FolderName + "/" + locale + "/" + table + ".json";

    private static string OtherFiles(string name, int except, Dictionary<string, Dictionary<string, string>>[] tables)
    {
        var files = new List<string>();
        for (int l = 0; l < Locales.Length; l++)
            if (l != except && tables[l].ContainsKey(name)) files.Add(TableFile(Locales[l], name));
        return string.Join(", ", files);
    }

    /// <summary>An item's name and description, and a fish's skill cards.</summary>
    public static void CheckItem(string file, TavoItem item, StringTables strings, List<string> problems)
    {
        string table = TavoItemSaveData.TableOf(item);
        if (!string.IsNullOrEmpty(item.Name)) Need(file, "item name", table, item.ID, strings, problems);
        if (!string.IsNullOrEmpty(item.Description)) Need(file, "item description", table, item.ID + "Desc", strings, problems);
        if (item is Azimat amulet && !string.IsNullOrEmpty(amulet.SubDescription))
            Need(file, "amulet bonus line", TavoItemSaveData.MainTable, amulet.SubDescriptionKey, strings, problems);
        if (item is not CupangCharacter fish) return;
        foreach (var (card, texts) in new[] { ("bsa", fish.bsa), ("sk1", fish.sk1), ("sk2", fish.sk2), ("sk3", fish.sk3), ("psv", fish.psv) })
        {
            if (texts == null) continue;
            string key = fish.ID + ":" + card;
            if (!string.IsNullOrEmpty(texts.Judul)) Need(file, "skill card title", table, key, strings, problems);
            if (!string.IsNullOrEmpty(texts.Description)) Need(file, "skill card description", table, key + "Desc", strings, problems);
        }
    }

    /// <summary>The dialogues and stage cards of one scene root or template.</summary>
    public static void CheckTree(string file, SceneObject root, StringTables strings, List<string> problems, IEnumerable<string>? attributes = null)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            string where = file + ": " + LabelRules.PathOf(c.Object);
            switch (c)
            {
                case DialogueTrigger t:
                    CheckDialogue(where, t.dialogue, strings, problems);
                    foreach (var d in t.anotherDialouge) CheckDialogue(where, d, strings, problems);
                    break;
                case DialogueTriggerSimplified s:
                    foreach (var group in s.Sentences)
                    {
                        if (group == null) continue;
                        for (int k = 0; k < group.Sentences.Count; k++)
                        {
                            var row = group.Sentences[k];
                            if (row == null) continue;
                            Speaker(where, row.TalkerName, strings, problems);
                            if (!string.IsNullOrEmpty(row.Sentence) && !string.IsNullOrEmpty(group.LocalizationTableName))
                                Need(where, "dialogue line", group.LocalizationTableName, DialogueManager.SentenceKey(k), strings, problems);
                            Options(where, row.SubButton, strings, problems);
                            Names(where, row.Event, strings, problems);
                        }
                    }
                    break;
                case BattleKampung menu:
                    foreach (var village in menu.Perdandingan)
                    {
                        if (village == null) continue;
                        Need(where, "village title", village.Name, village.Name, strings, problems);
                        foreach (var slot in village.battle)
                            if (slot?.battle != null) Card(where, slot.Root, slot.battle, strings, problems, alsoByName: false);
                    }
                    break;
                case InventoryDisplay bag:
                    if (bag.Rarity != null)
                    {
                        var rarities = new List<string>();
                        for (int r = 0; r <= (int)StatusEffectGlobalVarialbe.Rarity.VarnokOnly + 1; r++)
                            rarities.Add(StatusEffectGlobalVarialbe.RarityName((StatusEffectGlobalVarialbe.Rarity)r));
                        Fixed(where, bag.Rarity, strings, problems, rarities.ToArray());
                    }
                    if (bag.AttsText != null && attributes != null)
                    {
                        var row = new List<Component>();
                        bag.AttsText.GetComponentsInChildren(row, includeInactive: true);
                        foreach (var c2 in row)
                            if (c2 is BonusStatsDisp b && b.NameT != null)
                                Fixed(where + " (its attribute row " + bag.AttsText.Name + ")", b.NameT, strings, problems, attributes.ToArray());
                    }
                    break;
                case DailyMission daily when daily.des?.iniapa != null:
                    // The day's boss is rebuilt under its boss's name, so its card text is found under that too.
                    foreach (var stage in daily.RandomBoss)
                        if (stage != null) Card(where, daily.des.iniapa.Root, stage, strings, problems, alsoByName: true);
                    break;
            }
        }
    }

    // A fixed text that code writes into a label: a localizer must swap exactly that text for its entry.
    private static void Fixed(string where, Engine.UI.Text? label, StringTables strings, List<string> problems, params string[] literals)
    {
        if (label == null) return;
        foreach (var literal in literals)
        {
            LocalizeTextIfText? swap = null;
            // On the label's own object: the label may sit in another root than the code that writes it.
            foreach (var c in label.Object.Components)
                if (c is LocalizeTextIfText l && l.Texts == label && (l.From == literal || l.From2 == literal)) swap = l;
            if (swap == null)
                problems.Add(where + ": the text \"" + literal + "\" written into " + LabelRules.PathOf(label.Object)
                    + " has no LocalizeTextIfText replacing it (From \"" + literal + "\") with a key in " + string.Join(" and ", Locales));
            else Need(where + " (\"" + literal + "\" on " + LabelRules.PathOf(label.Object) + ")", "fixed text", swap.Table, swap.Key, strings, problems);
        }
    }

    private static void CheckDialogue(string where, Dialogue.Dialogue? d, StringTables strings, List<string> problems)
    {
        if (d == null) return;
        Speaker(where, d.name, strings, problems);
        if (!string.IsNullOrEmpty(d.LocalizationTableName))
            for (int k = 0; k < d.sentences.Length; k++)
                if (!string.IsNullOrEmpty(d.sentences[k])) Need(where, "dialogue line", d.LocalizationTableName, DialogueManager.SentenceKey(k), strings, problems);
        foreach (var step in d.events)
        {
            if (step == null) continue;
            Options(where, step.events, strings, problems);
            Names(where, step.enven, strings, problems);
        }
    }

    private static void Speaker(string where, string name, StringTables strings, List<string> problems)
    {
        if (!string.IsNullOrEmpty(name)) Need(where, "speaker", DialogueManager.NameTable, name, strings, problems);
    }

    private static void Options(string where, ButtonKerem[] options, StringTables strings, List<string> problems)
    {
        foreach (var option in options)
            if (option != null && !string.IsNullOrEmpty(option.Indetifier)) Need(where, "dialogue option", DialogueManager.ButtonTable, option.Indetifier, strings, problems);
    }

    // A step that renames the speaker shows that name on the plate.
    private static void Names(string where, EventList? calls, StringTables strings, List<string> problems)
    {
        if (calls == null) return;
        foreach (var call in calls.Calls)
            if (call.Method == "SetName" && call.Arg == EventArgKind.Text) Speaker(where, call.TextArg, strings, problems);
    }

    private static void Card(string where, string root, BattleData stage, StringTables strings, List<string> problems, bool alsoByName)
    {
        if (!string.IsNullOrEmpty(stage.Name)) Need(where, "stage card title", BattleSelectionDes.StageNameTable, stage.Name, strings, problems);
        if (!string.IsNullOrEmpty(root) && !string.IsNullOrEmpty(stage.Deskripsi))
        {
            Need(where, "stage description", root, ((Asset)stage).Name, strings, problems);
            if (alsoByName && !string.IsNullOrEmpty(stage.Name)) Need(where, "stage description", root, stage.Name, strings, problems);
        }
        if (BattleSelectionDes.ModeLabel(stage) != null)
            Need(where, "stage mode label", TavoItemSaveData.MainTable, BattleSelectionDes.ModeKey(stage), strings, problems);
    }

    /// <summary>The save notice's title, hint, file names and kinds of trouble.</summary>
    public static void CheckNotices(StringTables strings, List<string> problems)
    {
        foreach (var key in SaveNotice.Keys()) Need("the save notice", "notice text", SaveNotice.Table, key, strings, problems);
    }

    private static void Need(string where, string kind, string table, string key, StringTables strings, List<string> problems)
    {
        foreach (var locale in Locales)
        {
            var t = strings.GetTable(table, locale);
            if (t == null || !t.TryGet(key, out var text) || string.IsNullOrWhiteSpace(text))
            {
                string line = where + ": " + kind + " key '" + key + "' is missing from the " + locale + " table '" + table + "'";
                if (!problems.Contains(line)) problems.Add(line);
            }
        }
    }
}
