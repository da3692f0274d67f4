/// <summary>Holds the nested enum, which files name "Stage+Mode".</summary>
public class Stage
{
    public enum Mode
    {
        Story,
        Battle,
        Adventure,
        Endless,
        Raid,
        Versus3,
        Versus2,
        Wager,
    }
}
