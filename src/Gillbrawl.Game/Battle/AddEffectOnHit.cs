using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>An attacking object on cool-down and the seconds left.</summary>
public class TimedObject
{
    public SceneObject? obj;
    public float Duration;

    public TimedObject()
    {
    }

    public TimedObject(SceneObject? gj, float DR)
    {
        obj = gj;
        Duration = DR;
    }
}

/// <summary>
/// Reacts to every hit its fighter takes: a sound, an object, effects on its own fighter, and
/// toward the attacker return damage and effects; each attacking object then waits
/// <see cref="CooldownPerObject"/> seconds before it counts again. A hit without a collider
/// (a percentage hit, an implosion) gets the sound, the object and the own effects only.
/// </summary>
public class AddEffectOnHit : Component, IContentSelfCheck
{
    /// <summary>Added to the own fighter on each accepted hit.</summary>
    public List<StatusEffectBase> seb = new();

    /// <summary>Added to the attacker on each accepted hit.</summary>
    public List<StatusEffectBase> subs = new();

    /// <summary>Kept with the template; nothing reads it.</summary>
    public List<StatusEffectBase> sub = new();

    /// <summary>The health whose hits are watched.</summary>
    public Health? hp;

    /// <summary>The own fighter.</summary>
    public CharaBaseBehaviour? cbb;

    /// <summary>Created at each accepted hit.</summary>
    public SceneObject? SpawnObject;

    /// <summary>When set, <see cref="SpawnObject"/> is created through it.</summary>
    public PlayerRanged? pg;

    /// <summary>Factor of the own hitbox damage dealt back to the attacker.</summary>
    public float DamageOnAttacker;

    /// <summary>Played at each accepted hit.</summary>
    public AudioClip? Sting;

    /// <summary>Seconds during which further hits by the same object are ignored.</summary>
    public float CooldownPerObject;

    /// <summary>The attacking objects on cool-down.</summary>
    public List<TimedObject> TO = new();

    private bool _reportedCbb;

    protected override void OnStart()
    {
        if (Validate() is { } problem) Log.Error("AddEffectOnHit on '" + Name + "': " + problem + "; that step is skipped.");
        if (hp != null) hp.act1 += Hit;
    }

    /// <summary>The handler on the watched health's hits.</summary>
    public void Hit(Collider2D? cd)
    {
        var attacker = cd.IsAlive() ? cd.Object : null;
        if (attacker != null)
        {
            for (int i = 0; i < TO.Count; i++)
                if (ReferenceEquals(TO[i].obj, attacker)) return;
        }
        AudioPlayer.PlayAudioStatic(World, Sting);
        if (SpawnObject != null)
        {
            if (pg.IsAlive()) pg.Shoots(SpawnObject);
            else Instantiate(SpawnObject, Transform).Transform.SetParent(null, keepWorld: true);
        }
        if (cbb.IsAlive())
        {
            for (int i = 0; i < seb.Count; i++) cbb.AddEffect(seb[i]);
        }
        else if (seb.Count > 0 && !_reportedCbb)
        {
            _reportedCbb = true;
            Log.Error("AddEffectOnHit on '" + Name + "': cbb (its own fighter) is not set; its own effects are not added.");
        }
        // Nothing to answer and nothing to put on cool-down without an attacking collider.
        if (attacker == null) return;
        // On cool-down before answering: two answering fighters stop after one exchange.
        TO.Add(new TimedObject(attacker, CooldownPerObject));
        var enemy = attacker.GetComponentInParent<Health>();
        if (enemy == null) return;
        var box = cbb.IsAlive() ? cbb.GetComponent<DamageCollision>() : null;
        enemy.TakeDamage((box?.Damage ?? 0f) * DamageOnAttacker, GetComponent<Collider2D>());
        var fighter = enemy.GetComponent<CharaBaseBehaviour>();
        if (fighter == null) return;
        for (int i = 0; i < subs.Count; i++) fighter.AddEffect(subs[i]);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = TO.Count - 1; i >= 0; i--)
        {
            var t = TO[i];
            t.Duration -= dt;
            if (t.Duration <= 0) TO.RemoveAt(i);
        }
    }

    /// <summary>Every cool-down is forgotten.</summary>
    protected override void OnDisabled() => TO.Clear();

    public string? Validate()
    {
        if (hp == null) return "hp: the health whose hits are watched is not set";
        if (cbb == null) return "cbb: the own fighter is not set";
        if (Sting == null) return "Sting: the hit sound is not set";
        if (SpawnObject == null) return "SpawnObject: the object made at each hit is not set";
        return null;
    }
}
