/*
 * Turns the kill run's command line into one checked record, or into an error text that ends with
 * the usage line. TryParse walks the arguments once from left to right, collecting values in
 * locals, and builds the real record after the checks between options have passed. KillRunner then
 * reads it: a null Folder makes it choose a temporary one, a null Window makes it time a full
 * first run, and a null Command makes it play the legs with the built-in play.
 */
using System.Globalization;

namespace Gillbrawl.KillRun;

/// <summary>
/// The kill run's command line:
/// <c>[--kills &lt;n&gt;] [--seed &lt;n&gt;] [--folder &lt;dir&gt;] [--window &lt;seconds&gt;] [--leg &lt;file&gt;]... [--command &lt;program&gt; &lt;arg&gt;...]</c>.
/// </summary>
internal sealed record KillRunArgs(int Kills, int Seed, string? Folder, double? Window, IReadOnlyList<string> Legs, IReadOnlyList<string>? Command)
{
    public const string Usage = "usage: Gillbrawl.KillRun [--kills <n>] [--seed <n>] [--folder <dir>] [--window <seconds>] [--leg <file>]... [--command <program> <arg>...]";

    /// <summary>The legs played when none are given: a stage won, a box bought, an amulet worn, a fish fed, English chosen.</summary>
    public static IReadOnlyList<string> DefaultLegs(string repository) =>
    [
        Path.Combine(repository, "tools", "Gillbrawl.SceneShot", "inputs", "road.txt"),
        Path.Combine(repository, "tools", "Gillbrawl.SceneShot", "inputs", "shop-box.txt"),
        Path.Combine(repository, "tools", "Gillbrawl.SceneShot", "inputs", "bag-amulet.txt"),
        Path.Combine(repository, "tools", "Gillbrawl.KillRun", "legs", "feed.txt"),
        Path.Combine(repository, "tools", "Gillbrawl.SceneShot", "inputs", "settings-en.txt"),
    ];

    /// <summary>
    /// On false, error holds the reason and parsed is a placeholder with zero kills that must not
    /// be run. A repeated option keeps its last value, while each --leg adds to the list in the
    /// order given.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, string repository, out KillRunArgs parsed, out string error)
    {
        parsed = new KillRunArgs(0, 0, null, null, [], null);
        int kills = 20, seed = 1;
        string? folder = null;
        double? window = null;
        var legs = new List<string>();
        List<string>? command = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--command")
            {
                // Takes everything after it, even words that look like options, so the kill run's
                // own options must come first: in "--command game --seed 5" the seed goes to the
                // program.
                command = args.Skip(i + 1).ToList();
                if (command.Count == 0)
                {
                    error = "--command needs a program; " + Usage;
                    return false;
                }
                break;
            }
            if (a is not ("--kills" or "--seed" or "--folder" or "--window" or "--leg"))
            {
                error = "unknown argument '" + a + "'; " + Usage;
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = a + " needs a value; " + Usage;
                return false;
            }
            // Moving i here makes the loop skip the value, which is taken as it stands even when
            // it begins with "--".
            string v = args[++i];
            bool ok = true;
            switch (a)
            {
                case "--kills":
                    // NumberStyles.None refuses signs and spaces, so "-3" fails to parse, while
                    // "0" parses and is stopped by the lower bound.
                    ok = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out kills) && kills >= 1;
                    break;
                case "--seed":
                    ok = int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);
                    break;
                case "--folder":
                    folder = Path.GetFullPath(v);
                    break;
                case "--window":
                    // Accepts "2.5" in any system locale; "0" and "1e3" are refused.
                    ok = double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var w) && w > 0;
                    window = w;
                    break;
                default:
                    ok = File.Exists(v);
                    legs.Add(Path.GetFullPath(v));
                    break;
            }
            if (!ok)
            {
                error = a + " cannot take '" + v + "'; " + Usage;
                return false;
            }
        }
        if (command != null && window == null)
        {
            // Another program may never end by itself, so its first run cannot measure the window.
            error = "--command needs --window: the seconds after each start the kill moment is drawn from; " + Usage;
            return false;
        }
        // Legs given by hand replace the default ones rather than adding to them.
        parsed = new KillRunArgs(kills, seed, folder, window, legs.Count > 0 ? legs : DefaultLegs(repository), command);
        error = "";
        return true;
    }
}
