using System.Globalization;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Numbered animation parameter names ("Stack1", "UsedMagazine2") and small counts as text, made
/// once per number so the per-frame steps that write them allocate nothing.
/// </summary>
internal static class ParameterNames
{
    private static string[] _stack = Array.Empty<string>();
    private static string[] _used = Array.Empty<string>();
    private static string[] _counts = Array.Empty<string>();

    /// <summary>"Stack" followed by the digits of <paramref name="n"/>.</summary>
    public static string Stack(int n) => Named(ref _stack, "Stack", n);

    /// <summary>"UsedMagazine" followed by the digits of <paramref name="n"/>.</summary>
    public static string UsedMagazine(int n) => Named(ref _used, "UsedMagazine", n);

    /// <summary><paramref name="n"/> as a whole number.</summary>
    public static string Count(int n) => Named(ref _counts, "", n);

    private static string Named(ref string[] cache, string prefix, int n)
    {
        if (n < 0 || n > 255) return prefix + n.ToString(CultureInfo.InvariantCulture);
        var c = cache;
        if (n >= c.Length)
        {
            var grown = new string[Math.Max(n + 1, Math.Max(8, c.Length * 2))];
            Array.Copy(c, grown, c.Length);
            cache = c = grown;
        }
        return c[n] ??= prefix + n.ToString(CultureInfo.InvariantCulture);
    }
}
