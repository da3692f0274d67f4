using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The content rule for what players read and press: in every scene and template, each UI text
/// whose designer text has a word (letters; a lone key cap such as "E" names a key in every
/// language) is filled by a localizer whose key exists in Indonesian and English; and in the main
/// menu, every battle and story scene and every UI template, each button in the warm skin (a
/// <c>pictures/ui/button-*</c> face) plays the click through its <see cref="audioLauncher"/>.
/// Texts that widgets own (a dropdown's caption and items, an input field's typed text) are exempt.
/// </summary>
public static class LabelRules
{
    public const string ClickSound = "sounds/ui/click.wav";
    public const string SkinnedButtonPrefix = "pictures/ui/button-";

    /// <summary>The locales every key must exist in.</summary>
    public static readonly string[] Locales = { "id", "en-US" };

    /// <summary>Files whose labels the rule covers: every scene and template.</summary>
    public static bool CoversLabels(string file) =>
        file.EndsWith(".json", StringComparison.Ordinal)
        && (file.StartsWith("templates/", StringComparison.Ordinal) || file.StartsWith(ContentLibrary.ScenesFolder + "/", StringComparison.Ordinal));

    /// <summary>Files whose skinned buttons must click (paths inside the content folder): the showcases and art previews are not the game's screens.</summary>
    public static bool Covers(string file)
    {
        if (file.StartsWith("templates/ui/", StringComparison.Ordinal)) return file.EndsWith(".json", StringComparison.Ordinal) && !file.EndsWith("/fish_button.json", StringComparison.Ordinal);
        if (!file.StartsWith(ContentLibrary.ScenesFolder + "/", StringComparison.Ordinal)) return false;
        var name = Path.GetFileNameWithoutExtension(file);
        return !name.EndsWith("Showcase", StringComparison.Ordinal) && !name.StartsWith("ArtPreview", StringComparison.Ordinal);
    }

    /// <summary>Checks every covered file of the library; one line per fault: "file: /object/path: what is wrong".</summary>
    public static List<string> CheckAll(ContentLibrary library, StringTables strings)
    {
        var problems = new List<string>();
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(library.ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(library.ContentFolder, full).Replace('\\', '/');
            if (CoversLabels(file)) files.Add(file);
        }
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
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
                continue; // the content check reports the broken file itself
            }
            bool clicks = Covers(file);
            foreach (var root in roots) Check(file, root, strings, problems, clicks);
        }
        return problems;
    }

    /// <summary>Checks one tree (a scene root or a template) of <paramref name="file"/>; <paramref name="clicks"/>: its skinned buttons too.</summary>
    public static void Check(string file, SceneObject root, StringTables strings, List<string> problems, bool clicks = true)
    {
        var filled = new HashSet<Text>();
        var exempt = new HashSet<Text>();
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            switch (c)
            {
                case LocalizeText l:
                    if (l.txt != null) filled.Add(l.txt);
                    CheckKey(file, c, l.Table, l.Key, strings, problems);
                    break;
                case LocalizeTextIfText l:
                    if (l.Texts != null) filled.Add(l.Texts);
                    CheckKey(file, c, l.Table, l.Key, strings, problems);
                    break;
                case RandomTextOnEnable r:
                    if (r.txt != null) filled.Add(r.txt);
                    break;
                case Dropdown d:
                    if (d.CaptionText != null) exempt.Add(d.CaptionText);
                    if (d.ItemText != null) exempt.Add(d.ItemText);
                    break;
                case InputField i:
                    if (i.TextComponent != null) exempt.Add(i.TextComponent);
                    break;
            }
        }
        foreach (var c in all)
        {
            if (c is Text t && HasLetters(t.Content) && !filled.Contains(t) && !exempt.Contains(t))
                problems.Add(file + ": " + PathOf(t.Object) + ": the label \"" + t.Content + "\" has no LocalizeText (or LocalizeTextIfText) with a key in "
                    + string.Join(" and ", Locales));
            if (clicks && c is Button b && IsSkinned(b) && !PlaysClick(b))
                problems.Add(file + ": " + PathOf(b.Object) + ": the button in the warm skin does not play " + ClickSound
                    + " (an audioLauncher on the button and a click calling its PlayAudio with that clip)");
        }
    }

    private static void CheckKey(string file, Component c, string table, string key, StringTables strings, List<string> problems)
    {
        foreach (var locale in Locales)
        {
            var t = strings.GetTable(table ?? "", locale);
            if (t == null || !t.TryGet(key ?? "", out var text) || string.IsNullOrEmpty(text))
                problems.Add(file + ": " + PathOf(c.Object) + ": " + c.GetType().Name + " key '" + key + "' is missing from the " + locale
                    + " table '" + table + "'");
        }
    }

    // A word to translate: some letter, and not a lone key cap ("E", "Q" on a control's key).
    private static bool HasLetters(string? s)
    {
        if (string.IsNullOrEmpty(s)) return false;
        var trimmed = s.AsSpan().Trim();
        if (trimmed.Length == 1) return false;
        foreach (var ch in trimmed)
            if (char.IsLetter(ch)) return true;
        return false;
    }

    private static bool IsSkinned(Button b)
    {
        var image = b.TargetGraphic as Image ?? b.GetComponent<Image>();
        var path = image?.Sprite?.ContentPath ?? "";
        return path.StartsWith(SkinnedButtonPrefix, StringComparison.Ordinal);
    }

    private static bool PlaysClick(Button b)
    {
        var launcher = b.GetComponent<audioLauncher>();
        if (launcher == null) return false;
        foreach (var call in b.onClick.Calls)
            if (call.Target == launcher && call.Method == nameof(audioLauncher.PlayAudio) && call.ReferenceArg is AudioClip clip && clip.ContentPath == ClickSound)
                return true;
        return false;
    }

    /// <summary>"/Root/Child/Label", as a reference would name it.</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var x = o; x != null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
