/*
 * Each frame, searches a circle around the object for a collider with the wanted tag and writes
 * the answer into one AI skill's CanTriggerNow. Bwaaaaaaaaa gets the same answer even when no
 * skill can be written.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>An AI skill may fire only while an object tagged <see cref="Nameawa"/> is within <see cref="Distance"/>.</summary>
public class PlaceOnOther : Component
{
    public float Distance = 3f;

    /// <summary>The AI skill gated, from 0.</summary>
    public int tenger;

    /// <summary>The <see cref="Tagger.StringTag"/> looked for.</summary>
    public string Nameawa = "";

    public EnemyAIAttack? eaa;

    /// <summary>Found this frame.</summary>
    public bool Bwaaaaaaaaa;

    private readonly List<Collider2D> _hits = new();
    private bool _reported;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        _hits.Clear();
        Physics2D.OverlapCircle(World, new Vector2(p.X, p.Y), Distance, _hits);
        bool found = false;
        for (int i = 0; i < _hits.Count && !found; i++)
        {
            var c = _hits[i];
            if (c == null || c.IsDestroyed) continue;
            // The tag must sit on the collider's own object; one on a parent does not count.
            var tag = c.Object.GetComponent<Tagger>();
            found = tag != null && tag.StringTag == Nameawa;
        }
        _hits.Clear();
        Bwaaaaaaaaa = found;
        // Without a live AI, or while Holds is true for it, the skill keeps its last
        // CanTriggerNow.
        if (!eaa.IsAlive() || DekiFlamboyanMechanic.Holds(eaa.Object)) return;
        // The cast turns -1 into 4294967295, so one test refuses negative indexes and those past
        // the end.
        if ((uint)tenger >= (uint)eaa.Skill.Count || eaa.Skill[tenger] == null)
        {
            KitReport.Once(ref _reported, "PlaceOnOther on '" + Name + "': OnFrame names skill " + tenger + " but the AI has " + eaa.Skill.Count + "; skipped.");
            return;
        }
        eaa.Skill[tenger].CanTriggerNow = found;
    }
}
