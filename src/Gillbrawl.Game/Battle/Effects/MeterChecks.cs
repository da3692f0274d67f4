namespace Gillbrawl.Game.Battle;

/// <summary>The load-time rules of hit-built meters, shared by their checks.</summary>
internal static class MeterChecks
{
    public const string Building = "Blm";
    public const string Active = "Sdh";

    /// <summary>The first problem of a meter asset: a first value, and for phased meters "Blm" as the first text.</summary>
    public static string? Check(StatusEffectBase e, int values, bool phased)
    {
        if (e.Floats.Count < values)
            return "Floats: " + e.GetType().Name + " needs at least " + values + (values == 1 ? " value (the meter's start)" : " values") + ", found " + e.Floats.Count;
        if (phased && (e.Strings.Count == 0 || e.Strings[0] != Building))
            return "Strings: " + e.GetType().Name + " must start with \"" + Building + "\" (its building phase)";
        return null;
    }
}
