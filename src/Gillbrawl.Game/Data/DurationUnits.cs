using System.Globalization;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The unit letters of a shown duration in the player's language ("H", "J", "M" in Indonesian,
/// "d", "h", "m" in English), from the table "GillbrawlMain", and the countdown texts made with
/// them. The numbers follow the calculators' rules: a started minute counts as whole.
/// </summary>
public sealed class DurationUnits
{
    public const string Table = "GillbrawlMain";
    public const string DayKey = "UnitDay";
    public const string HourKey = "UnitHour";
    public const string MinuteKey = "UnitMinute";

    /// <summary>The letters the calculators write when no table is at hand.</summary>
    public static readonly DurationUnits Default = new("H", "J", "M");

    public readonly string Day, Hour, Minute;

    public DurationUnits(string day, string hour, string minute)
    {
        Day = day;
        Hour = hour;
        Minute = minute;
    }

    /// <summary>
    /// The units of the selected language, looked up again only when the language changed since
    /// <paramref name="locale"/> was noted; true when <paramref name="units"/> changed (the caller
    /// writes its text again). Before the tables are ready the default letters serve.
    /// </summary>
    public static bool Refresh(World world, ref DurationUnits? units, ref int locale)
    {
        var strings = world.GetSystem<StringTables>();
        int now = strings != null && strings.Initialization.IsDone ? strings.SelectedLocaleIndex : -2;
        if (units != null && now == locale) return false;
        locale = now;
        units = now == -2 || strings == null ? Default : From(strings);
        return true;
    }

    /// <summary>The units of the selected language; a key the tables lack keeps its default letter.</summary>
    public static DurationUnits From(StringTables strings) => new(
        strings.TryLookup(Table, DayKey, out var d) ? d : Default.Day,
        strings.TryLookup(Table, HourKey, out var h) ? h : Default.Hour,
        strings.TryLookup(Table, MinuteKey, out var m) ? m : Default.Minute);

    /// <summary>"{h}J {m}M ": hours and minutes (the shop's and the feeding countdowns, below a day).</summary>
    public string HoursMinutes(float TimeBatch)
    {
        long n = WholeMinutes(TimeBatch);
        return Whole(n / 60) + Hour + " " + Whole(n % 60) + Minute + " ";
    }

    /// <summary>"{m}M ": the minutes within the hour (the stamina countdown).</summary>
    public string Minutes(float TimeBatch) => Whole(WholeMinutes(TimeBatch) % 60) + Minute + " ";

    /// <summary>
    /// "{d}H {h}J {m}M ": the time left as whole days, the hours and minutes past them; the days
    /// are left out below a day. A fifteen-day wait fourteen minutes in reads "14H 23J 46M ": the
    /// day number of a started day would read 15 days and 23 hours.
    /// </summary>
    public string TimeLeft(float TimeBatch)
    {
        long n = WholeMinutes(TimeBatch);
        long days = n / WorldCalculator.MinutesPerDay;
        long rest = n - days * WorldCalculator.MinutesPerDay;
        string hm = Whole(rest / 60) + Hour + " " + Whole(rest % 60) + Minute + " ";
        return days > 0 ? Whole(days) + Day + " " + hm : hm;
    }

    // A started minute counts as whole; nothing left counts 0.
    private static long WholeMinutes(float TimeBatch)
    {
        if (!(TimeBatch > 0f)) return 0;
        double up = Math.Ceiling((double)TimeBatch);
        return up >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)up;
    }

    private static string Whole(long v) => v.ToString(CultureInfo.InvariantCulture);
}
