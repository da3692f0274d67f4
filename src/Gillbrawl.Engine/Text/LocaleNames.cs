namespace Gillbrawl.Engine.Text;

/// <summary>
/// English names of the locales we may ship. The build runs with invariant globalization, so the
/// runtime's culture data has no names to give; this small table is the source instead.
/// </summary>
internal static class LocaleNames
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["id"] = "Indonesian",
        ["id-ID"] = "Indonesian (Indonesia)",
        ["en"] = "English",
        ["en-US"] = "English (United States)",
        ["en-GB"] = "English (United Kingdom)",
        ["ms"] = "Malay",
        ["ms-MY"] = "Malay (Malaysia)",
        ["jv"] = "Javanese",
        ["su"] = "Sundanese",
    };

    public static string EnglishName(string code) => Names.TryGetValue(code, out var name) ? name : code;
}
