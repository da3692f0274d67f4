using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The owner heals from every other fighter's damage: <see cref="Power"/> of the health part of
/// each hit on a fighter that is not the owner's. When it goes, it leaves every fighter it
/// listened to, so a fallen fish's copy heals no one in team and endless battles.
/// </summary>
public class AllLifesteal : Component
{
    public float Power = 0.005f;

    /// <summary>Drawn at start; the <see cref="Tagger.IntTag"/> it puts on fighters announced later.</summary>
    public int ID;

    /// <summary>The health that heals (the one in its parents).</summary>
    public Health? Owner;

    private readonly List<Health> _watched = new();
    private Action<Collider2D?, float, Health>? _regen;
    private Action<CharaBaseBehaviour>? _onAdd;

    protected override void OnStart()
    {
        ID = Random.Range(-999999, 999999);
        Owner = SkillMath.InParents<Health>(Object);
        _regen = Regen;
        _onAdd = SetAllTheList;
        foreach (var fighter in World.Scan<CharaBaseBehaviour>())
        {
            // The others announce themselves later.
            if (fighter.hp != null) Watch(fighter.hp);
        }
        GameManager.OnAdd += _onAdd;
    }

    /// <summary>A fighter announced: listen to its hits and mark it with this passive's tag.</summary>
    public void SetAllTheList(CharaBaseBehaviour fighter)
    {
        if (fighter.hp != null) Watch(fighter.hp);
        fighter.Object.AddComponent<Tagger>().IntTag = ID;
    }

    private void Watch(Health h)
    {
        if (_watched.Contains(h)) return;
        _watched.Add(h);
        h.STDel += _regen;
    }

    /// <summary>A hit on any fighter: heals the owner unless the struck one is the owner's (itself, its summons).</summary>
    public void Regen(Collider2D? attacker, float f, Health h)
    {
        if (!Owner.IsAlive()) return;
        // A fighter without a hitbox is nobody's.
        var dc = h.GetComponent<DamageCollision>();
        if (dc != null && dc.Owner == Owner) return;
        Owner.Heal(MathF.Max(0f, f - h.CurrentShield) * Power);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var h = _watched[i];
            if (h.IsAlive()) h.STDel -= _regen;
        }
        _watched.Clear();
        if (_onAdd != null) GameManager.OnAdd -= _onAdd;
    }
}
