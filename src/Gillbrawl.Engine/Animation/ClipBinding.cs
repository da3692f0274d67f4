/*
 * Connects an animation clip to one object tree and poses that tree for a given clip time. Build
 * looks up the target of each track and stores it in arrays that run parallel to the clip's
 * Sprites, Active and Curves lists; Apply then walks those arrays, reads the keys at the same
 * index and writes the sampled values. A target that was not found stays null and its track is
 * passed over. The index is the only link between target and keys, so the clip's track lists must
 * keep their order and length once Build has run.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A clip's tracks resolved to the objects and renderers under one animator, found once so a
/// frame only writes values.
/// </summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip _clip;
    private readonly SpriteRenderer?[] _sprites;
    private readonly SceneObject?[] _active;
    /// <summary>
    /// For a given curve at most one of these two arrays has an entry: transforms for position,
    /// rotation and scale, renderers for colour.
    /// </summary>
    private readonly Transform?[] _curveTransforms;
    private readonly SpriteRenderer?[] _curveRenderers;

    private ClipBinding(AnimationClip clip)
    {
        _clip = clip;
        _sprites = new SpriteRenderer?[clip.Sprites.Count];
        _active = new SceneObject?[clip.Active.Count];
        _curveTransforms = new Transform?[clip.Curves.Count];
        _curveRenderers = new SpriteRenderer?[clip.Curves.Count];
    }

    /// <summary>Resolves every track path under <paramref name="root"/>; a path that finds nothing is logged once here and skipped when playing.</summary>
    public static ClipBinding Build(SceneObject root, AnimationClip clip)
    {
        var b = new ClipBinding(clip);
        for (int i = 0; i < clip.Sprites.Count; i++)
            b._sprites[i] = Renderer(root, clip, clip.Sprites[i].Path, "Sprites[" + i + "]");
        for (int i = 0; i < clip.Active.Count; i++)
            b._active[i] = Find(root, clip, clip.Active[i].Path, "Active[" + i + "]")?.Object;
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var track = clip.Curves[i];
            // The comparison depends on the order of CurveProperty: colour values must sit at
            // ColorR or above, the transform ones below it.
            if (track.Property >= CurveProperty.ColorR) b._curveRenderers[i] = Renderer(root, clip, track.Path, "Curves[" + i + "]");
            else b._curveTransforms[i] = Find(root, clip, track.Path, "Curves[" + i + "]");
        }
        return b;
    }

    private static Transform? Find(SceneObject root, AnimationClip clip, string path, string field)
    {
        // An empty path means the root object itself, so no child lookup is made.
        if (string.IsNullOrEmpty(path)) return root.Transform;
        var t = root.Transform.Find(path);
        if (t == null) Log.Warning(Problems.Where(clip) + ": " + field + ".Path: '" + root.Name + "' has no child '" + path + "'; the track is skipped");
        return t;
    }

    private static SpriteRenderer? Renderer(SceneObject root, AnimationClip clip, string path, string field)
    {
        var t = Find(root, clip, path, field);
        // Find has already logged the missing child, so a track produces at most one warning.
        if (t == null) return null;
        var r = t.Object.GetComponent<SpriteRenderer>();
        if (r == null) Log.Warning(Problems.Where(clip) + ": " + field + ".Path: '" + t.Object.Name + "' has no sprite renderer; the track is skipped");
        return r;
    }

    /// <summary>Writes the pose at clip time <paramref name="time"/>.</summary>
    public void Apply(float time)
    {
        var clip = _clip;
        for (int i = 0; i < _sprites.Length; i++)
        {
            var r = _sprites[i];
            if (!r.IsAlive()) continue;
            var keys = clip.Sprites[i].Keys;
            int k = KeySearch.Held(keys, time);
            // A negative index means there is no key to hold at this time; the renderer keeps its
            // picture.
            if (k >= 0) r.Sprite = keys[k].Picture;
        }
        for (int i = 0; i < _active.Length; i++)
        {
            var o = _active[i];
            if (!o.IsAlive()) continue;
            var keys = clip.Active[i].Keys;
            int k = KeySearch.Held(keys, time);
            // SetActive is called only on a change, not on every frame the same key holds.
            if (k >= 0 && o.ActiveSelf != keys[k].Active) o.SetActive(keys[k].Active);
        }
        for (int i = 0; i < _curveTransforms.Length; i++)
        {
            var track = clip.Curves[i];
            float v = KeySearch.Linear(track.Keys, time);
            var t = _curveTransforms[i];
            if (t != null)
            {
                if (t.Object.IsDestroyed) continue;
                switch (track.Property)
                {
                    // Only the keyed component is replaced, so separate X and Y curves on one
                    // object combine instead of overwriting each other.
                    case CurveProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
                    case CurveProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
                    case CurveProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
                    case CurveProperty.Rotation: t.LocalRotation = v; break;
                    case CurveProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
                    case CurveProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
                }
                continue;
            }
            var r = _curveRenderers[i];
            if (!r.IsAlive()) continue;
            var c = r.Color;
            // Only properties from ColorR up reach this point; whatever is not R, G or B is
            // written to alpha.
            r.Color = track.Property switch
            {
                CurveProperty.ColorR => c with { R = v },
                CurveProperty.ColorG => c with { G = v },
                CurveProperty.ColorB => c with { B = v },
                _ => c with { A = v },
            };
        }
    }
}
