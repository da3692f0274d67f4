using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// The player's control set on the fixture's fighters and the HUD of the stand-in that the
// control components read and write: the movement stick, the attack and skill dials, the
// ammunition labels.
public sealed partial class BattleFixture
{
    /// <summary>Centre of the stick's base on screen (y down); its radius is 100 pixels.</summary>
    public static readonly Vector2 StickCentre = new(150, 720 - 150);

    /// <summary>The stand-in's movement stick; null without a controller.</summary>
    public AnalogStick? Stick { get; private set; }

    /// <summary>The player fighter's control set: an <see cref="Actor"/>, a <see cref="Movement"/> on its body and animator, and its aim point "Aim".</summary>
    private static void AddControl(SceneObject root, bool actor)
    {
        if (actor) root.AddComponent<Actor>();
        var mv = root.AddComponent<Movement>();
        mv.anim = root.GetComponent<Animator>();
        mv.rb = root.GetComponent<Rigidbody2D>();
        var aim = new SceneObject("Aim");
        aim.Transform.SetParent(root.Transform);
        aim.Transform.LocalPosition = new Vector3(2, 0, 0);
        mv.HeadTarget = aim.Transform;
    }

    /// <summary>A screen canvas under the controller with the stick bottom left, the four dials and the three labels.</summary>
    private void AddHud(GameManager gm)
    {
        var canvasObject = World.Create("HUD", gm.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var canvasRect = canvasObject.GetComponent<RectTransform>()!;

        var stickObject = World.Create("Stick", canvasObject.Transform);
        var stickRect = stickObject.AddComponent<RectTransform>();
        stickRect.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(200, 200));
        stickObject.AddComponent<Image>();
        var handleObject = World.Create("Handle", stickObject.Transform);
        var handle = handleObject.AddComponent<RectTransform>();
        handle.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        handleObject.AddComponent<Image>();
        Stick = stickObject.AddComponent<AnalogStick>();
        Stick.Handle = handle;

        gm.PlayerATK = Dial(canvasRect, "PlayerATK", 0);
        gm.PlayerSK1 = Dial(canvasRect, "PlayerSK1", 1);
        gm.PlayerSK2 = Dial(canvasRect, "PlayerSK2", 2);
        gm.PlayerSK3 = Dial(canvasRect, "PlayerSK3", 3);
        gm.Mag1 = Label(canvasRect, "Mag1", 1);
        gm.Mag2 = Label(canvasRect, "Mag2", 2);
        gm.Mag3 = Label(canvasRect, "Mag3", 3);
    }

    private Image Dial(RectTransform canvas, string name, int slot)
    {
        var o = World.Create(name, canvas.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(900 + 90 * slot, 50), new Vector2(80, 80));
        var image = o.AddComponent<Image>();
        image.Type = ImageType.Filled;
        return image;
    }

    private Magaziner Label(RectTransform canvas, string name, int slot)
    {
        var o = World.Create(name, canvas.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(900 + 90 * slot, 140), new Vector2(80, 30));
        var label = o.AddComponent<Magaziner>();
        label.txt = o.AddComponent<Text>();
        return label;
    }

    /// <summary>The round runs (the stand-in has no clock of its own).</summary>
    public void StartRound()
    {
        Controller!.RoundStarted = true;
        Controller.RoundWinned = false;
    }
}
