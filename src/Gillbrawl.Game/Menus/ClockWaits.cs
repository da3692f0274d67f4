namespace Gillbrawl.Game.Menus;

/// <summary>
/// Waits on the minute clock. The clock steps back at a 31-day month's end (1,439 minutes) and
/// at the year's turn (519,839), so a wait made before such a step would last a day or a year:
/// a remaining wait longer than the wait's full length counts as over.
/// </summary>
internal static class ClockWaits
{
    /// <summary>Minutes still to wait until <paramref name="until"/>, 0 when the wait is over or cannot be genuine.</summary>
    public static float Remaining(float until, float now, float fullLength)
    {
        float left = until - now;
        return left > 0f && left <= fullLength ? left : 0f;
    }
}
