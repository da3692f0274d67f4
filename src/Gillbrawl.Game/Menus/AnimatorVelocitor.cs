/*
 * Refreshes the image's fill from the animator's current velocity on each frame update, leaving
 * the image untouched while either reference is missing.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Fills an image by the x speed of an animated object: velocity x / <see cref="MaxVelocity"/>.</summary>
public class AnimatorVelocitor : Component, IContentSelfCheck
{
    public float MaxVelocity;
    public Animator? Anim;
    public Image? img;

    private bool _warned;

    /// <summary>
    /// Reports one gap at a time, Anim before img; null means both are set.
    /// </summary>
    public string? Validate()
    {
        if (Anim == null) return "Anim: the animated object is not set";
        if (img == null) return "img: the image to fill is not set";
        return null;
    }

    protected override void OnFrame()
    {
        if (Anim == null || img == null)
        {
            WarnOnce.Say(ref _warned, "AnimatorVelocitor '" + Name + "': " + (Anim == null ? "no animated object is set (Anim)" : "no image is set (img)") + ", so nothing is filled.");
            return;
        }
        // Sign is kept and nothing is clamped here: with MaxVelocity 4, x speed 3 gives 0.75 and
        // -3 gives -0.75.
        img.FillAmount = Anim.Velocity.X / MaxVelocity;
    }
}
