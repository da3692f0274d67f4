/*
 * Checks what a playing clip writes to the object tree: curves, picture swaps and child
 * activation. Betta builds a small fish with one clip that keys several children, and the first
 * two tests sample it with Evaluate, once with zero to enter the state and once with the time
 * wanted. The other tests use short clips of their own for layer order and missing children. Track
 * paths are relative to the animator's object, and an empty path means that object itself.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class ClipPoseTests
{
    /// <summary>
    /// The pictures need distinct names, because theory rows can hold only constants and so compare
    /// the shown picture by name.
    /// </summary>
    private static readonly Picture FinA = new() { Name = "finA" };
    private static readonly Picture FinB = new() { Name = "finB" };

    private static CurveTrack Curve(string path, CurveProperty property, params (float T, float V)[] keys) => new()
    {
        Path = path,
        Property = property,
        Keys = keys.Select(k => new CurveKey { Time = k.T, Value = k.V }).ToList(),
    };

    // A betta in cutout parts: Body with a Tail under it, a Fin with its own renderer, and a
    // Bubble shown for the middle of the swim.
    private static (Animator Animator, Transform Body, Transform Tail, SpriteRenderer Fin, SceneObject Bubble) Betta(HeadlessHost host)
    {
        var clip = Clip(1f, loop: true, "Swim");
        // Values between keys are linear: at 0.125, a quarter of the way from -10 to 10, the
        // rotation is -5. The last key equals the first, so the loop has no jump.
        clip.Curves.Add(Curve("Body/Tail", CurveProperty.Rotation, (0, -10), (0.5f, 10), (1, -10)));
        // The keys do not span the whole clip. Before 0.25 the first value, 0, holds, and after
        // 0.75 the last value, 1, holds.
        clip.Curves.Add(Curve("Body", CurveProperty.PositionY, (0.25f, 0), (0.75f, 1)));
        clip.Curves.Add(Curve("Body", CurveProperty.ScaleX, (0, 1), (1, 2)));
        clip.Curves.Add(Curve("Fin", CurveProperty.ColorA, (0, 1), (0.5f, 0)));
        // Picture and active tracks switch at a key and hold until the next, with no blending, so
        // "finB" appears exactly at 0.5.
        clip.Sprites.Add(new SpriteTrack { Path = "Fin", Keys = { new SpriteKey { Time = 0, Picture = FinA }, new SpriteKey { Time = 0.5f, Picture = FinB } } });
        clip.Active.Add(new ActiveTrack { Path = "Bubble", Keys = { new ActiveKey { Time = 0, Active = false }, new ActiveKey { Time = 0.25f, Active = true }, new ActiveKey { Time = 0.75f, Active = false } } });
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Swim", clip)));
        var body = host.World.Create("Body", a.Transform);
        // Starts away from what the curves write. Y must be overwritten, while X and Z have no
        // curve and must survive.
        body.Transform.LocalPosition = new Vector3(3, 7, -1);
        var tail = host.World.Create("Tail", body.Transform);
        var fin = host.World.Create("Fin", a.Transform).AddComponent<SpriteRenderer>();
        fin.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var bubble = host.World.Create("Bubble", a.Transform);
        return (a, body.Transform, tail.Transform, fin, bubble);
    }

    /// <summary>
    /// The rows sample at keys, between keys and outside a curve's keys. The last one, 1.25, wraps
    /// to 0.25 and must match the row for that time.
    /// </summary>
    [Theory]
    // clip time; tail rotation, body y, body x scale, fin alpha, fin picture, bubble shown
    [InlineData(0f, -10f, 0f, 1f, 1f, "finA", false)]
    [InlineData(0.125f, -5f, 0f, 1.125f, 0.75f, "finA", false)]
    [InlineData(0.25f, 0f, 0f, 1.25f, 0.5f, "finA", true)]
    [InlineData(0.5f, 10f, 0.5f, 1.5f, 0f, "finB", true)]
    [InlineData(0.625f, 5f, 0.75f, 1.625f, 0f, "finB", true)]
    [InlineData(0.875f, -5f, 1f, 1.875f, 0f, "finB", false)]
    [InlineData(1.25f, 0f, 0f, 1.25f, 0.5f, "finA", true)]
    public void Keyed_child_properties_at_key_and_mid_key_times(float time, float tailRotation, float bodyY, float bodyScaleX, float finAlpha, string finPicture, bool bubble)
    {
        using var host = new HeadlessHost();
        var (a, body, tail, fin, bubbleObject) = Betta(host);
        a.Evaluate(0);
        a.Evaluate(time);
        Assert.Equal(tailRotation, tail.LocalRotation, 4);
        Assert.Equal(bodyY, body.LocalPosition.Y, 4);
        Assert.Equal(bodyScaleX, body.LocalScale.X, 4);
        Assert.Equal(finAlpha, fin.Color.A, 4);
        Assert.Equal(finPicture, fin.Sprite!.Name);
        Assert.Equal(bubble, bubbleObject.ActiveSelf);
    }

    /// <summary>
    /// At 0.6 the fin's alpha curve has already ended at 0, yet red, green and blue keep the values
    /// set by code. Writing one channel of a colour, position or scale must not disturb the others.
    /// </summary>
    [Fact]
    public void Properties_no_curve_keys_are_left_to_code()
    {
        using var host = new HeadlessHost();
        var (a, body, _, fin, _) = Betta(host);
        a.Evaluate(0);
        a.Evaluate(0.6f);
        Assert.Equal(3f, body.LocalPosition.X);
        Assert.Equal(-1f, body.LocalPosition.Z);
        Assert.Equal(1f, body.LocalScale.Y);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), fin.Color);
    }

    [Fact]
    public void A_later_layer_wins_where_both_key_the_same_property()
    {
        using var host = new HeadlessHost();
        // Both layers key rotation, but only this one keys the Y scale, so the result is 45 from
        // the later layer and 3 from this one. A track with a single key holds that value
        // throughout.
        var low = Clip(1f);
        low.Curves.Add(Curve("", CurveProperty.Rotation, (0, 10)));
        low.Curves.Add(Curve("", CurveProperty.ScaleY, (0, 3)));
        var high = Clip(1f);
        high.Curves.Add(Curve("", CurveProperty.Rotation, (0, 45)));
        var c = Controller(new AnimatorParameter[0], State("Base", low));
        c.Layers.Add(new AnimatorLayer { States = { State("Top", high) } });
        var a = Animated(host.World, c);
        a.Frames(2);
        Assert.Equal(45f, a.Transform.LocalRotation);
        Assert.Equal(3f, a.Transform.LocalScale.Y);
    }

    /// <summary>
    /// The broken curve comes first, so the second one proves that a failed lookup does not end the
    /// pass. Over 30 frames there is a single warning, which gives the track's index and path.
    /// </summary>
    [Fact]
    public void A_missing_child_is_logged_once_and_the_rest_still_animates()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var clip = Clip(1f);
        clip.Curves.Add(Curve("Gone/Tail", CurveProperty.Rotation, (0, 5)));
        clip.Curves.Add(Curve("", CurveProperty.Rotation, (0, 30)));
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Swim", clip)));
        a.Frames(30);
        Assert.Equal(30f, a.Transform.LocalRotation);
        Assert.Single(log.Warnings, w => w.Contains("Curves[0].Path") && w.Contains("'Gone/Tail'"));
    }
}
