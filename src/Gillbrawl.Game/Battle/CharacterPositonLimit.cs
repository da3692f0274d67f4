using System.Numerics;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Keeps its object inside the arena's rectangle and on the z = 0 plane, every frame.</summary>
public class CharacterPositonLimit : Component
{
    private bool _reportedNoArena;

    protected override void OnFrame()
    {
        var d = WorldDunia.dunia;
        if (!d.IsAlive())
        {
            if (!_reportedNoArena)
            {
                _reportedNoArena = true;
                Log.Error("CharacterPositonLimit on '" + Name + "': the scene has no WorldDunia (dunia), so nothing keeps it inside the arena.");
            }
            return;
        }
        var at = Transform.Position;
        var p = Clamp(at, new Vector3(d.WorldWide1, d.WorldLow, 0), new Vector3(d.WorldWide, d.WorldHeight, 0));
        if (p != at) Transform.Position = p;
    }

    /// <summary>Each component of <paramref name="ins"/> clamped between those of <paramref name="min"/> and <paramref name="max"/>, the lower bound tested first.</summary>
    public static Vector3 Clamp(Vector3 ins, Vector3 min, Vector3 max) => new(Clamp(ins.X, min.X, max.X), Clamp(ins.Y, min.Y, max.Y), Clamp(ins.Z, min.Z, max.Z));

    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
