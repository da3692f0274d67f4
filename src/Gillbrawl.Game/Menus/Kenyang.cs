using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The "still full" countdown: the time until the selected fish may eat again.</summary>
public class Kenyang : Component
{
    public Text? Texture;

    private int _shownMinutes = int.MinValue;
    private DurationUnits? _units;
    private int _unitsLocale = int.MinValue;

    // The countdown keeps moving while the bag has stopped game time (no physics steps then).
    protected override void OnPhysicsStep() => Step();

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) Step();
    }

    /// <summary>Writes the countdown (only when its whole minute changes).</summary>
    public void Step()
    {
        if (Texture == null) return;
        var screen = InventoryDisplay.IDss;
        var fish = screen.IsAlive() ? screen!.LateClick : null;
        if (fish == null) return;
        float left = ClockWaits.Remaining(fish.SearchVariableFloat("TerakhirMakan"), WorldCalculator.NowTime(), BeriPanganan.FullMinutes);
        int minutes = (int)MathF.Ceiling(left);
        bool unitsChanged = DurationUnits.Refresh(World, ref _units, ref _unitsLocale);
        if (minutes == _shownMinutes && !unitsChanged) return;
        _shownMinutes = minutes;
        Texture.Content = _units!.HoursMinutes(left);
    }
}
