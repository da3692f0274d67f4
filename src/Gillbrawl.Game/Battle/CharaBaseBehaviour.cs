using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Base of every combatant in battle (the player's fighter, the enemy, summoned creeps): links
/// it to its <see cref="Health"/>, announces it to the battle controller, reports its defeat
/// every frame while its health is at 0, and hosts its running status effects.
/// Subclasses that have their own start or frame steps call these first (base.OnStart(),
/// base.OnFrame()).
/// </summary>
// Passives and effects keep the fighters they listen to in lists past their fall; a fighter is
// made new each time, never a recycled copy they would take for one they know.
[NotRecycled]
public abstract class CharaBaseBehaviour : Component
{
    /// <summary>The combatant's health, found on the same object at start.</summary>
    public Health? hp;

    /// <summary>The running records, in order of application.</summary>
    public List<StatusEffectRecive> statusEffect = new();

    /// <summary>The global registry asset, taken from the controller at start.</summary>
    public StatusEffectGlobalVarialbe? asset;

    /// <summary>The holder of the world icons (detached from the combatant, following it).</summary>
    public SceneObject? Hold;

    /// <summary>Refuse harmful effects.</summary>
    public bool BadStatusEffectImunity;

    /// <summary>Refuse every effect (except through <see cref="AddEffectTerobos"/>).</summary>
    public bool StatusEffectImunity;

    private static readonly float[] NoQuality = Array.Empty<float>();

    // Bumped by every change of the list, so the tick loop notices changes made by effects.
    private int _version;
    private int _tickStamp;
    private long _nextSerial;
    private Animator? _anim;

    // ---- start and frame -------------------------------------------------------------------

    protected override void OnStart()
    {
        hp = GetComponent<Health>();
        // Outside a battle (menus, tools) there is no one to announce to and no registry to take the holder from.
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        GameManager.addThis(this);
        asset = gm.segv;
        var holdTemplate = asset?.StatusEffectHold;
        if (holdTemplate == null)
        {
            Log.Error("Fighter '" + Name + "': the battle controller's registry asset " + (asset == null ? "(segv) is not set" : "'" + asset.Name + "' has no StatusEffectHold template")
                + ", so its status icons have no holder.");
            return;
        }
        Hold = Instantiate(holdTemplate, Transform);
        Hold.Transform.SetParent(null, keepWorld: true);
        // Upright over the fish whatever way it faces: a fighter turned round or mirrored would
        // otherwise hang its icons upside down below it.
        Hold.Transform.Position = Transform.Position + holdTemplate.Transform.LocalPosition;
        Hold.Transform.Rotation = 0f;
        Hold.Transform.LocalScale = System.Numerics.Vector3.One;
        var dc = Hold.GetComponent<DamageCollision>();
        if (dc != null) dc.Owner = hp;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (hp != null && hp.CurrentHP <= 0 && gm.IsAlive()) gm.SendLosser(this);
        TickEffects(Time.DeltaTime);
    }

    /// <summary>Ends every record still running, then removes the holder with the world icons; HUD icons stay for the controller to clear.</summary>
    protected override void OnDestroyed()
    {
        if (statusEffect.Count > 0)
        {
            var present = statusEffect.ToArray();
            foreach (var rec in present)
            {
                if (rec.Ended) continue;
                rec.Ended = true;
                CallEnd(rec);
            }
        }
        if (Hold.IsAlive()) Destroy(Hold);
    }

    // ---- the tick loop ---------------------------------------------------------------------

    private void TickEffects(float dt)
    {
        int stamp = ++_tickStamp;
        int i = 0;
        while (i < statusEffect.Count)
        {
            var rec = statusEffect[i];
            if (rec.Ended || rec.TickStamp == stamp)
            {
                i++;
                continue;
            }
            rec.TickStamp = stamp;
            int version = _version;
            Tick(rec, dt);
            // An effect added or removed records: start over; records ticked already, or made
            // during this pass, are skipped.
            if (version != _version || i >= statusEffect.Count || !ReferenceEquals(statusEffect[i], rec)) i = 0;
            else i++;
        }
    }

    private void Tick(StatusEffectRecive rec, float dt)
    {
        try
        {
            rec.effect.OnStatusUpdate(Object, rec);
        }
        catch (Exception e)
        {
            Faults.Report(e, Where(rec, "OnStatusUpdate"));
        }
        if (rec.Ended) return;
        rec.UpdateDuration -= dt;
        if (rec.UpdateDuration <= 0) End(rec, clearTime: false);
    }

    /// <summary>Ends a record once: icons first, then the effect's end, then out of the list.</summary>
    private void End(StatusEffectRecive rec, bool clearTime)
    {
        if (rec.Ended) return;
        rec.Ended = true;
        _version++;
        if (rec.GeneratedUI.IsAlive()) Destroy(rec.GeneratedUI);
        if (rec.GeneratedUI1.IsAlive()) Destroy(rec.GeneratedUI1);
        if (clearTime) rec.UpdateDuration = 0;
        CallEnd(rec);
        if (statusEffect.Remove(rec)) _version++;
    }

    private void CallEnd(StatusEffectRecive rec)
    {
        try
        {
            rec.effect.OnStatusEnd(Object, rec);
        }
        catch (Exception e)
        {
            Faults.Report(e, Where(rec, "OnStatusEnd"));
        }
    }

    private string Where(StatusEffectRecive rec, string step) => "status effect '" + rec.effect.Name + "' " + step + " on '" + Name + "'";

    // ---- adding ----------------------------------------------------------------------------

    private bool Refused(StatusEffectBase? statusEffects) =>
        statusEffects == null || StatusEffectImunity || (BadStatusEffectImunity && statusEffects.BadEffect);

    /// <summary>The running record of the same name stacks (its effect decides what that means); otherwise a new record. Nothing when refused.</summary>
    public StatusEffectRecive? AddEffect(StatusEffectBase? statusEffects)
    {
        if (Refused(statusEffects)) return null;
        return Stack(statusEffects!, NoQuality) ?? NewRecord(statusEffects!, null);
    }

    /// <summary>As <see cref="AddEffect(StatusEffectBase)"/>, handing <paramref name="Quality"/> to the effect; a new record also keeps the values after its own.</summary>
    public StatusEffectRecive? AddEffect(StatusEffectBase? statusEffects, List<float> Quality)
    {
        if (Refused(statusEffects)) return null;
        var gus = (IReadOnlyList<float>?)Quality ?? NoQuality;
        return Stack(statusEffects!, gus) ?? NewRecord(statusEffects!, Quality ?? new List<float>());
    }

    /// <summary><see cref="AddEffect(StatusEffectBase)"/> without a result, for designer bindings.</summary>
    [Bindable]
    public void AddEffects(StatusEffectBase? statusEffects) => AddEffect(statusEffects);

    /// <summary>Always a new, separate record (no stacking). Nothing when refused.</summary>
    public StatusEffectRecive? AddEffectNoStacks(StatusEffectBase? statusEffects)
    {
        if (Refused(statusEffects)) return null;
        return NewRecord(statusEffects!, null);
    }

    /// <summary><see cref="AddEffectNoStacks"/> without a result.</summary>
    [Bindable]
    public void AddEffectNoStack(StatusEffectBase? statusEffects) => AddEffectNoStacks(statusEffects);

    /// <summary>A new, separate record whatever the host's immunities.</summary>
    [Bindable]
    public void AddEffectTerobos(StatusEffectBase? statusEffects)
    {
        if (statusEffects == null) return;
        NewRecord(statusEffects, null);
    }

    private StatusEffectRecive? Stack(StatusEffectBase statusEffects, IReadOnlyList<float> gus)
    {
        var rec = FindEffect(statusEffects);
        if (rec == null) return null;
        try
        {
            rec.effect.OnStatusStack(Object, rec, gus);
        }
        catch (Exception e)
        {
            Faults.Report(e, Where(rec, "OnStatusStack"));
        }
        return rec;
    }

    private StatusEffectRecive NewRecord(StatusEffectBase statusEffects, List<float>? quality)
    {
        // Stamped as ticked in the running pass: a record made during the pass (by an effect's
        // update or end) runs from the next frame, so an effect that replaces itself every
        // update cannot keep the pass going for ever.
        var rec = new StatusEffectRecive(statusEffects) { Serial = ++_nextSerial, TickStamp = _tickStamp };
        rec.effect.GlobaCer = this;
        statusEffect.Add(rec);
        _version++;
        if (quality != null) rec.Float.AddRange(quality);

        var worldTemplate = asset?.statusEffectWorldDisp;
        if (worldTemplate != null)
        {
            rec.GeneratedUI = Instantiate(worldTemplate, Hold.IsAlive() ? Hold.Transform : null);
            if (quality != null && this is CreepBehaviour) rec.GeneratedUI.SetActive(true);
        }
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.StatusVX != null)
        {
            rec.GeneratedUI1 = Instantiate(gm.StatusVX, GetTargetUI(Object));
            var friend = rec.GeneratedUI1.GetComponent<GriefFriend>();
            if (friend != null) friend.Friend = rec.GeneratedUI?.GetComponent<Image>();
        }

        try
        {
            rec.effect.OnStatusStarted(Object, rec, (IReadOnlyList<float>?)quality ?? NoQuality);
        }
        catch (Exception e)
        {
            Faults.Report(e, Where(rec, "OnStatusStarted"));
        }
        return rec;
    }

    // ---- finding and removing --------------------------------------------------------------

    /// <summary>
    /// The first running record, in order of application, whose effect has this asset's name.
    /// A record whose end has begun is no longer running: applying its effect again from inside
    /// that end makes a new record instead of stacking on the one going away.
    /// </summary>
    public StatusEffectRecive? FindEffect(StatusEffectBase? statusEffects)
    {
        if (statusEffects == null) return null;
        string name = statusEffects.Name;
        var list = statusEffect;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (!rec.Ended && rec.effect.Name == name) return rec;
        }
        return null;
    }

    /// <summary>True while a record of this effect (an asset or a running copy, matched by name) runs.</summary>
    public bool IsStatus(StatusEffectBase? status) => FindEffect(status) != null;

    /// <summary>Ends at once every running record of this effect (matched by name).</summary>
    public void RemoveEffect(StatusEffectBase? re)
    {
        if (re == null) return;
        string name = re.Name;
        // Only records that ran when the removal began: an effect that adds itself again in its end keeps that new record.
        long last = _nextSerial;
        int i = 0;
        while (i < statusEffect.Count)
        {
            var rec = statusEffect[i];
            if (rec.Ended || rec.Serial > last || rec.effect.Name != name)
            {
                i++;
                continue;
            }
            End(rec, clearTime: true);
            i = 0;
        }
    }

    /// <summary>Lets the record end at the next frame step, after one more update.</summary>
    public void RemoveEffectRec(StatusEffectRecive? re)
    {
        if (re != null) re.UpdateDuration = 0;
    }

    /// <summary>Where a combatant's HUD icons go: the enemy's holder, a creep's own hidden holder, else the player side's.</summary>
    public static Transform? GetTargetUI(SceneObject? TargetActor)
    {
        var gm = GameManager.instance;
        if (TargetActor != null && TargetActor.GetComponent<EnemyBehaviour>() != null)
            return gm.IsAlive() ? gm.StatusVXHoldEnemy?.Transform : null;
        var creep = TargetActor?.GetComponent<CreepBehaviour>();
        if (creep != null) return creep.bin;
        return gm.IsAlive() ? gm.StatusVXHoldP?.Transform : null;
    }

    // ---- animation -------------------------------------------------------------------------

    /// <summary>Plays the named state on the combatant's animator.</summary>
    [Bindable]
    public void PlayAnim(string Animation) => Anim?.Play(Animation);

    /// <summary>Sets the named trigger on the combatant's animator.</summary>
    [Bindable]
    public void TriggerAnim(string Animation) => Anim?.SetTrigger(Animation);

    private Animator? Anim => _anim.IsAlive() ? _anim : _anim = GetComponent<Animator>();
}
