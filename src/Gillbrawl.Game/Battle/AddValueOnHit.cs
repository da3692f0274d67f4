using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Counts the strikes of its hitbox (and of its damage zone) into a value of a running effect
/// of its fighter, and optionally sets a second value (a timer each strike winds back).
/// </summary>
public class AddValueOnHit : Component, IContentSelfCheck
{
    /// <summary>Names the running effect whose records are changed.</summary>
    public StatusEffectBase? seb;

    /// <summary>The fighter whose records are changed.</summary>
    public CharaBaseBehaviour? cbb;

    /// <summary>Written into the second value.</summary>
    public float To = 6f;

    /// <summary>The second value's index; the default means none.</summary>
    public int dex2 = NoIndex;

    /// <summary>The counter's index.</summary>
    public int dex;

    public const int NoIndex = -27911919;

    private bool _reported;

    protected override void OnStart()
    {
        var box = GetComponent<DamageCollision>();
        if (box != null) box.act += Addute;
        var zone = GetComponent<ImpulseDamage>();
        if (zone != null) zone.act += Addute;
    }

    /// <summary>One strike: every matching running record counts it.</summary>
    [Bindable]
    public void Addute()
    {
        if (!Ready()) return;
        var list = cbb!.statusEffect;
        string name = seb!.Name;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            // A record whose end has begun is gone.
            if (rec.HasEnded || rec.effect.Name != name) continue;
            if (!Fits(rec)) continue;
            rec.Float[dex] += 1f;
            if (dex2 != NoIndex) rec.Float[dex2] = To;
        }
    }

    /// <summary>Every matching running record's counter goes back to 0.</summary>
    [Bindable]
    public void ResetCount()
    {
        if (!Ready()) return;
        var list = cbb!.statusEffect;
        string name = seb!.Name;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (rec.HasEnded || rec.effect.Name != name || !Fits(rec)) continue;
            rec.Float[dex] = 0f;
        }
    }

    private bool Ready()
    {
        if (seb != null && cbb.IsAlive()) return true;
        Report("seb and cbb must both be set; nothing is counted.");
        return false;
    }

    private bool Fits(StatusEffectRecive rec)
    {
        int n = rec.Float.Count;
        if ((uint)dex < (uint)n && (dex2 == NoIndex || (uint)dex2 < (uint)n)) return true;
        Report("dex " + dex + (dex2 == NoIndex ? "" : " or dex2 " + dex2) + " is past the values of '" + rec.effect.Name + "' (" + n + "); that record is left alone.");
        return false;
    }

    private void Report(string what)
    {
        if (_reported) return;
        _reported = true;
        Log.Error("AddValueOnHit on '" + Name + "': " + what);
    }

    public string? Validate()
    {
        if (seb == null) return "seb: the counted effect is not set";
        if (cbb == null) return "cbb: the fighter is not set";
        int n = seb.Floats.Count;
        if ((uint)dex >= (uint)n) return "dex: " + dex + " is past the " + n + " values of '" + seb.Name + "'";
        if (dex2 != NoIndex && (uint)dex2 >= (uint)n) return "dex2: " + dex2 + " is past the " + n + " values of '" + seb.Name + "'";
        return null;
    }
}
