using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The frame-rate overlay: kept across scene loads, it shows the rate of the last frame as a whole
/// number and " fps" once a second of game time (so it stands still while time is stopped). The
/// first counter of the run stays; a later one removes itself when it starts.
/// </summary>
public class FPsCounter : Component
{
    /// <summary>Shows the rate.</summary>
    public Text? tex;

    /// <summary>Set once this counter has started: it is the one that stays.</summary>
    public bool GuechPertama;

    /// <summary>The last measured frames per second.</summary>
    public float count;

    // " fps" texts by whole rate, made once, so a steady frame builds no string.
    private static readonly Dictionary<int, string> Shown = new();

    protected override void OnStart()
    {
        World.KeepAcrossLoads(Object);
        StartRoutine(Measure());
        foreach (var other in World.Scan<FPsCounter>())
        {
            if (other == this || !other.GuechPertama) continue;
            Destroy(Object);
            return;
        }
        GuechPertama = true;
    }

    private IEnumerator<Wait> Measure()
    {
        while (true)
        {
            float frame = Time.UnscaledDeltaTime;
            // A frame of no measurable length has no rate: the last text stays.
            if (frame > 0f)
            {
                count = MathF.Floor(1f / frame);
                if (tex != null) tex.Content = TextFor(count);
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>"60 fps" for 60; cached per whole number.</summary>
    public static string TextFor(float rate)
    {
        int whole = rate >= int.MaxValue ? int.MaxValue : (int)rate;
        if (!Shown.TryGetValue(whole, out var text))
        {
            text = Text.Invariant(whole) + " fps";
            if (Shown.Count < 4096) Shown[whole] = text;
        }
        return text;
    }
}
