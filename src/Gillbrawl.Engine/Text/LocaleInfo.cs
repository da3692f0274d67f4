namespace Gillbrawl.Engine.Text;

/// <summary>A locale the string tables have: its code ("en-US") and names ("English (United States) (en-US)").</summary>
public sealed class LocaleInfo
{
    internal LocaleInfo(string code, int index)
    {
        Code = code;
        Index = index;
        EnglishName = LocaleNames.EnglishName(code);
        DisplayName = EnglishName == code ? code : EnglishName + " (" + code + ")";
    }

    public string Code { get; }

    /// <summary>Position in <see cref="StringTables.Locales"/> (the language list's order).</summary>
    public int Index { get; }

    /// <summary>"English (United States)"; the code itself for a code the engine has no name for.</summary>
    public string EnglishName { get; }

    /// <summary>"English (United States) (en-US)", "Indonesian (id)".</summary>
    public string DisplayName { get; }

    public override string ToString() => DisplayName;
}
