using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class DurationUnitsTests
{
    private static readonly DurationUnits English = new("d", "h", "m");

    // Minutes left; the time left as whole days, hours and minutes; the hours-and-minutes text; the minutes text.
    [Theory]
    [InlineData(21586f, "14H 23J 46M ", "359J 46M ", "46M ")] // fourteen minutes into fifteen days
    [InlineData(21600f, "15H 0J 0M ", "360J 0M ", "0M ")]
    [InlineData(1440f, "1H 0J 0M ", "24J 0M ", "0M ")]
    [InlineData(1438.2f, "23J 59M ", "23J 59M ", "59M ")] // a started minute counts as whole
    [InlineData(0.5f, "0J 1M ", "0J 1M ", "1M ")]
    [InlineData(0f, "0J 0M ", "0J 0M ", "0M ")]
    [InlineData(-5f, "0J 0M ", "0J 0M ", "0M ")]
    public void Countdowns_count_whole_days_hours_and_started_minutes(float left, string timeLeft, string hoursMinutes, string minutes)
    {
        var units = DurationUnits.Default;
        Assert.Equal((timeLeft, hoursMinutes, minutes), (units.TimeLeft(left), units.HoursMinutes(left), units.Minutes(left)));
        Assert.Equal(timeLeft.Replace('H', 'd').Replace('J', 'h').Replace('M', 'm'), English.TimeLeft(left));
    }
}
