using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A trigger area that applies <see cref="effect"/> (with the quality values <see cref="Bns"/>) to
/// the fighters in it, at most once per <see cref="Delay"/> seconds, sparing one side unless its
/// zone <see cref="dc"/> may strike its owner's side. Each contact step past the pace starts a
/// short wait; the pace is set only when an application lands, so a contact usually gets two or
/// three applications per period. Acts only while enabled.
/// </summary>
public class HealArea : Component, IContactListener, IContentSelfCheck
{
    /// <summary>The zone whose owner the area serves.</summary>
    public ImpulseDamage? dc;

    /// <summary>The effect applied.</summary>
    public StatusEffectBase? effect;

    /// <summary>Quality values passed with the effect.</summary>
    public List<float> Bns = new();

    /// <summary>The area works.</summary>
    public bool Enabed = true;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public bool Enabeds = true;

    /// <summary>Set: player fighters are spared; clear: enemy fighters are.</summary>
    public bool OwnedBaiPlayer;

    /// <summary>Seconds between two applications.</summary>
    public float Delay;

    /// <summary>Tag text; <see cref="SwitchedTag"/> marks the areas a reversal switches on and off.</summary>
    public string AAAAAAAAAAAAAAA = "";

    /// <summary>Mark the struck fighter's last running record with the zone's owner as applier.</summary>
    public bool Metod = true;

    /// <summary>Mark every running record of the effect with the zone's owner as applier.</summary>
    public bool Metode;

    /// <summary>Game time of the last application.</summary>
    public float LT;

    /// <summary>The tag of areas that start off and come on with a reversal.</summary>
    public const string SwitchedTag = "BAAB";

    /// <summary>Seconds from a contact step to its application.</summary>
    public const float Lag = 0.05f;

    /// <summary>True when the zone may not strike its owner's side (or there is no zone): then one side is spared.</summary>
    public bool AaAaAaAa() => dc == null || !dc.CanStrikeGM;

    void IContactListener.OnContactStay(Collider2D other)
    {
        if (!Enabled || !Enabed) return;
        if (Time.Time > LT + Delay) StartRoutine(B(other));
    }

    /// <summary>One application to what <paramref name="col"/> belongs to, a moment later.</summary>
    public IEnumerator<Wait> B(Collider2D col)
    {
        yield return Wait.Seconds(Lag);
        // Switched off during the wait: nothing lands.
        if (!this.IsAlive() || this.IsDestroying() || !Enabled || !col.IsAlive() || !col.Object.IsAlive()) yield break;
        var fighter = col.Object.GetComponent<CharaBaseBehaviour>();
        if (fighter == null) yield break;
        if (AaAaAaAa() && Spared(fighter)) yield break;
        var hp = fighter.GetComponent<Health>();
        if (hp != null && hp.HasInvincible) yield break;
        LT = Time.Time;
        fighter.AddEffect(effect, Bns);
        if (dc == null) yield break;
        var applier = dc.Owner.IsAlive() ? dc.Owner.Object : null;
        var list = fighter.statusEffect;
        if (Metod)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].HasEnded) continue;
                list[i].Instancerirls = applier;
                break;
            }
        }
        if (Metode && effect != null)
        {
            for (int i = 0; i < list.Count; i++)
                if (!list[i].HasEnded && list[i].effect.Name == effect.Name) list[i].Instancerirls = applier;
        }
    }

    /// <summary>The spared kind: player fighters with <see cref="OwnedBaiPlayer"/>, enemy fighters without; creeps never.</summary>
    private bool Spared(CharaBaseBehaviour fighter) =>
        OwnedBaiPlayer ? fighter is PlayerBehaviour : fighter is EnemyBehaviour;

    public string? Validate()
    {
        if (effect == null) return "effect: HealArea needs the status effect it applies";
        var colliders = new List<Collider2D>();
        Object.GetComponents(colliders);
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].IsTrigger) return null;
        return "Collider2D: HealArea needs a trigger collider on its object";
    }
}

/// <summary>
/// Turns a set of areas and damage zones against the other side: at its start it records which
/// side each area spares and whether each zone may strike its owner; <see cref="Reverse"/> writes
/// the negation of those records, so a second call changes nothing.
/// </summary>
public class RevertHealArea : Component
{
    public List<HealArea> Arena = new();

    public List<ImpulseDamage> ID = new();

    /// <summary>The areas' spared side, recorded at start.</summary>
    public List<bool> Borena = new();

    /// <summary>The zones' owner strikes, recorded at start.</summary>
    public List<bool> BorenaD = new();

    private bool _recorded;

    protected override void OnStart() => Record();

    private void Record()
    {
        if (_recorded) return;
        _recorded = true;
        for (int i = 0; i < Arena.Count; i++) Borena.Add(Arena[i] != null && Arena[i].OwnedBaiPlayer);
        for (int i = 0; i < ID.Count; i++) BorenaD.Add(ID[i] != null && ID[i].CanStrikeGM);
    }

    /// <summary>Every recorded area and zone takes the other side.</summary>
    [Gillbrawl.Engine.Events.Bindable]
    public void Reverse()
    {
        // Reached before its own start (made this frame): record first, or it would turn nothing.
        Record();
        for (int i = 0; i < Borena.Count && i < Arena.Count; i++)
            if (Arena[i] != null) Arena[i].OwnedBaiPlayer = !Borena[i];
        for (int i = 0; i < BorenaD.Count && i < ID.Count; i++)
            if (ID[i] != null) ID[i].CanStrikeGM = !BorenaD[i];
    }
}
