using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Stretches its object in x (and <see cref="trs"/> in y) over the distance to its owner: one
/// scale unit per <see cref="OneScaleUnit"/> units, as a tether beam. Without an owner it stays.
/// </summary>
public class ScaleByDistanceOfEnemy : Component, IContentValidation
{
    public float OneScaleUnit = 5f;
    public float OneScaleUnit2 = 5f;
    public DamageCollision? dc;

    /// <summary>A second part stretched in y.</summary>
    public Transform? trs;

    public Vector3 DefaultScale;
    public Vector3 DefaultScale2;

    protected override void OnFrame()
    {
        if (!dc.IsAlive()) return;
        var owner = dc.Owner;
        if (!owner.IsAlive() || owner.Object.IsDestroying()) return;
        float d = Vector3.Distance(Transform.Position, owner.Transform.Position);
        if (trs != null && trs.Object.IsAlive()) trs.LocalScale = new Vector3(DefaultScale2.X, d / OneScaleUnit2, DefaultScale2.Z);
        Transform.LocalScale = new Vector3(d / OneScaleUnit, DefaultScale.Y, DefaultScale.Z);
    }

    public bool Check(List<string> problems)
    {
        // A unit of 0 stretches to infinity (or NaN at distance 0).
        if (!(OneScaleUnit > 0f)) problems.Add("OneScaleUnit: must be above 0 (it divides the distance), found " + OneScaleUnit);
        if (!(OneScaleUnit2 > 0f)) problems.Add("OneScaleUnit2: must be above 0 (it divides the distance), found " + OneScaleUnit2);
        return problems.Count == 0;
    }
}
