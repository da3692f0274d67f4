using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Draws a link from its object to <see cref="To"/>: turned toward it and stretched along x so a
/// picture <see cref="Length"/> units long (pivot at its left end) just reaches it. A
/// <see cref="Bwakaw"/> link gets the fighter it belongs to. Meant for unmirrored holders.
/// </summary>
public class LightningStretch : Component
{
    public Transform? To;

    /// <summary>World length of the picture at x scale 1.</summary>
    public float Length = 1f;

    /// <summary>The y scale kept while stretching.</summary>
    public float Thickness = 1f;

    protected override void OnLateFrame()
    {
        if (To == null || !To.Object.IsAlive() || Length <= 0) return;
        var from = Transform.Position;
        var at = To.Position;
        var d = new System.Numerics.Vector2(at.X - from.X, at.Y - from.Y);
        float heading = SkillMath.Heading(d);
        if (Transform.Rotation != heading) Transform.Rotation = heading;
        var parent = Object.Parent;
        float px = parent != null ? MathF.Abs(parent.Transform.LossyScale.X) : 1f;
        float py = parent != null ? MathF.Abs(parent.Transform.LossyScale.Y) : 1f;
        if (px < 1e-5f || py < 1e-5f) return;
        var scale = new System.Numerics.Vector3(d.Length() / (Length * px), Thickness / py, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
