using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Dialogue;

/// <summary>One appearance of a character in the box: which asset, where, how big, which face.</summary>
public class CharacterInDialogueRuntime
{
    /// <summary>Faces are drawn a little smaller than their pictures so two fit beside the box.</summary>
    public const float PortraitFactor = 0.8f;

    public const string NameSuffix = " InDialogue";

    public string CharacterName = "";

    /// <summary>Key by which row-built conversations pick an appearance from a library.</summary>
    public string SubName = "";

    public Color clr = Color.White;
    public CharacterInDialogue? character;

    /// <summary>Offset from the anchor, canvas units.</summary>
    public Vector3 position;

    public float ScaleMultiplier = 1f;

    /// <summary>Replacement pictures for the overlays, applied in order (the last picture stays).</summary>
    public AdditionalAppInDialogue[] change = Array.Empty<AdditionalAppInDialogue>();

    private static readonly List<Image> Images = new();

    /// <summary>
    /// Builds the portrait under <paramref name="parent"/> and returns its root. The root takes the
    /// anchor's x scale, so a mirrored anchor mirrors the portrait; overlays are placed from the
    /// anchor, not from the root's offset.
    /// </summary>
    public SceneObject MakeThis(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.Object.World ?? throw new InvalidOperationException("The portrait anchor '" + parent.Object.Name + "' is not in a world.");
        var root = world.Create("Portrait", parent);
        var rt = root.AddComponent<RectTransform>();
        var asset = character;
        if (asset == null) return root;

        float parentX = parent.Object.GetComponent<RectTransform>()?.LocalScale.X ?? parent.LocalScale.X;
        var scale = new Vector2(ScaleMultiplier * asset.Scale.X * parentX, asset.Scale.Y * ScaleMultiplier);
        rt.LocalScale = scale;
        var body = root.AddComponent<Image>();
        body.Sprite = asset.Base;
        body.SetNativeSize();
        rt.AnchoredPosition = new Vector2(position.X, position.Y);

        foreach (var overlay in asset.apid)
        {
            if (overlay == null) continue;
            var o = world.Create(string.IsNullOrEmpty(overlay.Name) ? "Overlay" : overlay.Name, root.Transform);
            var image = o.AddComponent<Image>();
            image.Sprite = overlay.Icon;
            var ort = image.RectTransform;
            ort.LocalScale = new Vector2(overlay.Scale.X, overlay.Scale.Y);
            // At the anchor plus the overlay's offset, in the root's (scaled) space.
            ort.AnchoredPosition = new Vector2(
                Divide(overlay.Position.X - position.X, scale.X),
                Divide(overlay.Position.Y - position.Y, scale.Y));
            foreach (var swap in change)
            {
                if (swap == null) continue;
                image.Sprite = swap.Icon;
                if (swap.Position.Length() > 0.1f) ort.LocalScale = new Vector2(swap.Scale.X, swap.Scale.Y);
            }
            image.SetNativeSize();
        }

        rt.LocalScale *= PortraitFactor;
        root.Name = CharacterName + NameSuffix;
        Images.Clear();
        root.GetComponentsInChildren(Images, includeInactive: true);
        foreach (var image in Images) image.Color = clr;
        Images.Clear();
        return root;
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}

/// <summary>Transform helpers.</summary>
public static class TransformEx
{
    /// <summary>Destroys the object of every child of <paramref name="transform"/> (at the end of the frame) and returns it.</summary>
    public static Transform Clear(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.Object.World;
        if (world == null) return transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--) world.Destroy(transform.GetChild(i).Object);
        return transform;
    }
}
