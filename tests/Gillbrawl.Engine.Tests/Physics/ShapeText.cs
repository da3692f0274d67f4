/*
 * Turns one line of text into a scene object with one collider, so a test table can state its
 * geometry in a few words. The first word picks the collider type, the second gives its size, and
 * the words after that set the transform or the collider in any order. An unknown shape or word
 * throws with the whole text in the message, so a mistyped row names itself.
 */
using System.Globalization;
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Physics;

/// <summary>
/// Builds a collider from a short description, so shape tables read as geometry:
/// "circle 0.5 @1,2", "box 2x1 @0,0 r45", "capsule 3x1 h @0,0", with optional "o1,0" (offset),
/// "s-1,1" (scale) and "trigger".
/// </summary>
internal static class ShapeText
{
    public static Collider2D Build(World world, string text, string name = "shape")
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var o = world.Create(name);
        Collider2D c;
        switch (parts[0])
        {
            case "circle":
                var circle = o.AddComponent<CircleCollider2D>();
                circle.Radius = F(parts[1]);
                c = circle;
                break;
            case "box":
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = Size(parts[1]);
                c = box;
                break;
            case "capsule":
                var capsule = o.AddComponent<CapsuleCollider2D>();
                capsule.Size = Size(parts[1]);
                c = capsule;
                break;
            default:
                throw new ArgumentException("unknown shape in '" + text + "'");
        }
        for (int i = 2; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.StartsWith('@')) o.Transform.LocalPosition = new Vector3(Pair(p[1..]), 0);
            else if (p.StartsWith('r')) o.Transform.LocalRotation = F(p[1..]);
            else if (p.StartsWith('o')) c.Offset = Pair(p[1..]);
            else if (p.StartsWith('s')) o.Transform.LocalScale = new Vector3(Pair(p[1..]), 1);
            else if (p == "h") ((CapsuleCollider2D)c).Direction = CapsuleDirection2D.Horizontal;
            else if (p == "trigger") c.IsTrigger = true;
            else throw new ArgumentException("unknown part '" + p + "' in '" + text + "'");
        }
        return c;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" one half on machines whose decimal sign is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static Vector2 Pair(string s)
    {
        var xy = s.Split(',');
        return new Vector2(F(xy[0]), F(xy[1]));
    }

    private static Vector2 Size(string s)
    {
        var wh = s.Split('x');
        return new Vector2(F(wh[0]), F(wh[1]));
    }
}
