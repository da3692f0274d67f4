namespace Gillbrawl.Game.Data;

/// <summary>The game's shared calculators. Only the level curve so far; the rest comes with the calculators.</summary>
public static class WorldCalculator
{
    /// <summary>The experience a fish of level <paramref name="Level"/> must exceed to rise: a + 0.1·a·L with a = 50·L + 100 (L 0: 100, 3: 325, 10: 1200).</summary>
    public static float GetLevelUpReq(float Level)
    {
        float a = 50f * Level + 100f;
        return a + a * 0.1f * Level;
    }
}
