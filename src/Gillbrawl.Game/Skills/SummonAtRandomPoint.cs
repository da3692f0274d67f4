/*
 * Makes a copy of a chosen template at a waypoint when the bound routine runs with an index. The
 * routine works in a single step: it checks the index, asks AIMarker for a point from its own
 * transform and the inherited target, makes the copy there, then sets the copy's hitbox owner and
 * targets. Copies go into ListedObject, which OnFrame prunes of dead ones.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Summons entry i of <see cref="projectile"/> at a random arena waypoint far from the summoner
/// and its target, credited to the summoner (or, with <see cref="ByOwner"/>, to its hitbox's owner).
/// </summary>
public class SummonAtRandomPoint : Targeted
{
    /// <summary>The summonable templates; their <c>position</c> is not used here.</summary>
    public List<RangedProjectile> projectile = new();

    /// <summary>Summons still alive.</summary>
    public List<SceneObject> ListedObject = new();

    public bool ByOwner;

    /// <summary>
    /// Scratch lists reused by each summon and emptied after use, so they hold no components in
    /// between.
    /// </summary>
    private readonly List<CreepBehaviour> _creeps = new();
    private readonly List<Targeted> _targets = new();
    private bool _reportedIndex;

    [Bindable]
    public IEnumerator<Wait> ShootAtRandomPosssision(int i)
    {
        // The cast lets one comparison reject negatives too: -1 becomes 4294967295, past any
        // count.
        if ((uint)i >= (uint)projectile.Count || projectile[i]?.Proj == null)
        {
            KitReport.Once(ref _reportedIndex, "SummonAtRandomPoint on '" + Name + "': ShootAtRandomPosssision(" + i + ") names no template (" + projectile.Count + " entries); nothing is summoned.");
            yield break;
        }
        var p = AIMarker.GetPoint(Transform, target);
        if (p == null)
        {
            Log.Error("SummonAtRandomPoint on '" + Name + "': ShootAtRandomPosssision(" + i + ") found no waypoint; nothing is summoned.");
            yield break;
        }
        var made = Instantiate(projectile[i].Proj!, p);
        ListedObject.Add(made);

        var ownBox = GetComponent<DamageCollision>();
        var box = made.GetComponent<DamageCollision>();
        if (box != null) box.Owner = ByOwner ? ownBox?.Owner : GetComponent<Health>();
        // Made under the waypoint to take its place, then detached so it no longer moves with it.
        made.Transform.SetParent(null, keepWorld: true);

        CharaBaseBehaviour? fighter = GetComponent<CharaBaseBehaviour>();
        if (ByOwner)
        {
            var owner = ownBox != null && ownBox.Owner.IsAlive() ? ownBox.Owner : null;
            fighter = owner?.GetComponent<CharaBaseBehaviour>();
        }
        _creeps.Clear();
        GetComponentsInChildren(_creeps, includeInactive: true);
        for (int k = 0; k < _creeps.Count; k++) _creeps[k].owener = fighter;
        _creeps.Clear();

        var aim = GetComponent<Targeted>()?.target;
        _targets.Clear();
        made.GetComponentsInChildren(_targets, includeInactive: true);
        // Set once here; a later change of the summoner's target is not passed on by this code.
        for (int k = 0; k < _targets.Count; k++) _targets[k].target = aim;
        _targets.Clear();

        var hp = GetComponent<Health>();
        Log.Info(hp != null ? hp.Object.Name : Name);
        yield return Wait.NextFrame;
    }

    protected override void OnFrame()
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // only index 2, already checked.
        for (int i = ListedObject.Count - 1; i >= 0; i--)
            if (!ListedObject[i].IsAlive()) ListedObject.RemoveAt(i);
    }
}
