/*
 * Creates a complete demo menu inside the given world: camera, canvas, header, three panels and a
 * hint line. Build places the panels and hands each one to its own method, which fills it through
 * small helpers: Node makes and places an object, and Fill, Disc, Label and ButtonNode put
 * graphics on such nodes. Positions are canvas units with y pointing up, mostly measured from the
 * parent's lower left corner. Order matters: shadows and backgrounds are made before what covers
 * them, and widgets are given their parts and listeners before their starting value. Only fixed
 * colours and names are shared, so a second Build call adds a second screen.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI.Showcase;

/// <summary>
/// Builds the "UIShowcase" screen in code: a camera and a 1920×1080 screen canvas laid out like
/// a game menu with every widget: an options panel (name field with text, volume slider,
/// toggle, open language drop-down, buttons), a scroll list of 50 fish buttons made from one
/// template by a vertical group with a fitter, and a battle panel with a cool-down dial at 70 %,
/// a health bar and the analog stick. Panels are nine-sliced from <paramref name="panel"/> when
/// given, otherwise warm coloured rectangles.
/// </summary>
public static class UIShowcaseBuilder
{
    private static readonly Color Backdrop = new(0.11f, 0.08f, 0.07f);
    private static readonly Color Header = new(0.58f, 0.25f, 0.12f);
    /// <summary>
    /// Also paints the inner disc of the skill dial, so that the disc reads as a hole in the ring;
    /// change both together.
    /// </summary>
    private static readonly Color PanelColor = new(0.30f, 0.18f, 0.12f);
    private static readonly Color PanelShadow = new(0.05f, 0.03f, 0.02f, 0.6f);
    private static readonly Color PanelTop = new(0.42f, 0.25f, 0.15f);
    private static readonly Color Well = new(0.18f, 0.11f, 0.08f);
    private static readonly Color Accent = new(0.95f, 0.56f, 0.18f);
    private static readonly Color AccentDark = new(0.72f, 0.36f, 0.12f);
    private static readonly Color Cream = new(1f, 0.93f, 0.80f);
    private static readonly Color Muted = new(0.86f, 0.74f, 0.60f);
    private static readonly Color Row = new(0.46f, 0.27f, 0.16f);
    private static readonly Color Teal = new(0.20f, 0.55f, 0.52f);

    /// <summary>
    /// Picked by index modulo the array's length, so entries can be added or removed freely as long
    /// as one remains.
    /// </summary>
    private static readonly string[] FishKinds = { "Halfmoon", "Plakat", "Crowntail", "Giant", "Koi", "Double Tail" };

    public static void Build(World world, FontAsset? font) => Build(world, font, null);

    /// <summary>
    /// The three panels share a bottom at 110 and a height of 800, so they end at 910, 50 below the
    /// header (1080 - 120 = 960). Across, they cover 60 to 680, 720 to 1240 and 1280 to 1860, which
    /// leaves gaps of 40 and side margins of 60. Widening one means moving its neighbours.
    /// </summary>
    public static void Build(World world, FontAsset? font, Picture? panel)
    {
        var camera = world.Create("Main Camera");
        camera.AddComponent<Camera>().Background = Backdrop;

        var canvasObj = world.Create("UIShowcase Canvas");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.GetComponent<RectTransform>()!;

        // Made first so that everything else on the canvas is drawn over it.
        var back = Node(canvas, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        back.Stretch();
        Fill(back, Backdrop);

        // Header band.
        var header = Node(canvas, "Header", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 120));
        // With the anchors now spanning the parent's full width, the size's zero x means "exactly
        // as wide as the parent", while the height stays 120. The stripe, title bar, edge line and
        // slider track use the same trick.
        header.AnchorMax = Vector2.One;
        Fill(header, Header);
        var stripe = Node(header, "Stripe", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 8));
        stripe.AnchorMax = new Vector2(1, 0);
        Fill(stripe, AccentDark);
        Label(header, "Title", "GILLBRAWL", font, 64, Cream, TextAnchor.MiddleLeft, new Vector2(60, 4), new Vector2(700, 120), new Vector2(0, 0.5f), anchorY: 0.5f);
        Label(header, "Subtitle", "Menu Kampung", font, 34, Muted, TextAnchor.MiddleRight, new Vector2(-60, 4), new Vector2(600, 120), new Vector2(1, 0.5f), anchorX: 1, anchorY: 0.5f);

        var options = Panel(canvas, "Options Panel", new Vector2(60, 110), new Vector2(620, 800), "Pengaturan", font, panel);
        var collection = Panel(canvas, "Collection Panel", new Vector2(720, 110), new Vector2(520, 800), "Koleksi Cupang", font, panel);
        var battle = Panel(canvas, "Battle Panel", new Vector2(1280, 110), new Vector2(580, 800), "Pertarungan", font, panel);

        BuildOptions(options, font);
        BuildCollection(world, collection, font);
        BuildBattle(battle, font);

        Label(canvas, "Hint", "Seret tongkat untuk bergerak  •  Gulir daftar untuk melihat semua ikan", font, 26, Muted,
            TextAnchor.MiddleCenter, new Vector2(0, 55), new Vector2(1600, 40), new Vector2(0.5f, 0.5f), anchorX: 0.5f, anchorY: 0);
    }

    // ---- panels ------------------------------------------------------------------------

    private static RectTransform Panel(RectTransform canvas, string name, Vector2 at, Vector2 size, string title, FontAsset? font, Picture? picture)
    {
        // The shadow is a sibling made before the panel, so the panel covers all but the 8 units
        // that stick out to the right and below. It does not follow the panel: code that moves or
        // hides a panel must treat its shadow too.
        var shadow = Node(canvas, name + " Shadow", Vector2.Zero, Vector2.Zero, at + new Vector2(8, -8), size);
        Fill(shadow, PanelShadow).RaycastTarget = false;
        var p = Node(canvas, name, Vector2.Zero, Vector2.Zero, at, size);
        var img = Fill(p, PanelColor);
        // Without a picture the image stays a plain rectangle. The colour remains PanelColor in
        // both cases.
        if (picture != null)
        {
            img.Sprite = picture;
            img.Type = ImageType.Sliced;
        }
        var top = Node(p, "Title Bar", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 76));
        top.AnchorMax = Vector2.One;
        Fill(top, PanelTop);
        var line = Node(top, "Edge", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 4));
        line.AnchorMax = new Vector2(1, 0);
        Fill(line, Accent);
        // The box is 56 narrower than the panel, 28 for each side margin.
        Label(top, "Title", title, font, 38, Cream, TextAnchor.MiddleLeft, new Vector2(28, 2), new Vector2(size.X - 56, 72), new Vector2(0, 0.5f), anchorY: 0.5f);
        return p;
    }

    private static void BuildOptions(RectTransform panel, FontAsset? font)
    {
        // Height of the title bar's lower edge above the panel's bottom: 800 - 76 = 724. The rows
        // hang from it at 70, 170, 270 and 370 below, so their centres lie at 654, 554, 454 and
        // 354.
        float top = panel.SizeDelta.Y - 76;
        // Name.
        RowLabel(panel, "Nama", font, top - 70);
        // The pivot's y of 0.5 centres the field on the same height as its row label. Controls
        // start at 270, just past the label's end at 28 + 236 = 264, and the widest end at 592, 28
        // short of the panel's edge.
        var field = Node(panel, "Name Field", new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(270, top - 70), new Vector2(322, 64));
        Fill(field, Well);
        var fieldText = Label(field, "Text", "", font, 32, Cream, TextAnchor.MiddleLeft, new Vector2(18, 0), new Vector2(300, 64), new Vector2(0, 0.5f), anchorY: 0.5f);
        var placeholder = Label(field, "Placeholder", "Ketik nama...", font, 32, Muted.WithAlpha(0.5f), TextAnchor.MiddleLeft, new Vector2(18, 0), new Vector2(300, 64), new Vector2(0, 0.5f), anchorY: 0.5f);
        var input = field.Object.AddComponent<InputField>();
        input.TextComponent = fieldText;
        input.Placeholder = placeholder;
        input.CharacterLimit = 16;
        input.CaretColor = Accent;
        // Set last, once the text component, placeholder and character limit are in place.
        input.Text = "Pelindor";

        // Volume.
        RowLabel(panel, "Volume Musik", font, top - 170);
        var slider = Node(panel, "Volume", new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(270, top - 170), new Vector2(220, 44));
        Fill(slider, new Color(0, 0, 0, 0)); // the whole row takes presses
        var track = Node(slider, "Track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 16));
        track.AnchorMax = new Vector2(1, 0.5f);
        Fill(track, Well);
        // Slider.UpdateVisuals moves this rectangle's horizontal anchors, so its width follows the
        // value: at 0.7 it covers 70 % of the track. That holds while its image is not of the
        // Filled type, for which the slider would set the fill amount instead.
        var fill = Node(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        Fill(fill, Accent);
        // The handle's parent is the area over which the slider reads the pointer, so this node
        // spans the whole slider: with a width of 220, a press 110 units from its left edge gives
        // 0.5.
        var handleArea = Node(slider, "Handle Area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = Node(handleArea, "Handle", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        handle.AnchorMax = new Vector2(0, 1);
        // The handle's anchors now span the area's full height, so the height must drop to 0 to
        // match the area; keeping 40 would add 40 to it. The slider rewrites only the horizontal
        // anchors, so this vertical stretch survives.
        handle.SizeDelta = new Vector2(40, 0);
        Disc(handle, Cream);
        var s = slider.Object.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        // Left unset, the target would be the first graphic on the slider's own object, the fully
        // transparent image, and the state tint would not show on the handle.
        s.TargetGraphic = handle.GetComponent<Image>();
        var volumeText = Label(panel, "Volume Value", "", font, 30, Cream, TextAnchor.MiddleRight, new Vector2(-28, top - 170), new Vector2(80, 44), new Vector2(1, 0.5f), anchorX: 1);
        // Must be added before the value is set: the change from 0 to 0.7 raises the event, which
        // writes the first "70" into the otherwise empty label. Rounding comes before the cast
        // because the cast alone would cut 69.99 down to 69.
        s.onValueChanged.AddListener(v => volumeText.SetNumber((int)MathF.Round(v * 100)));
        s.Value = 0.7f;

        // Frame counter toggle.
        RowLabel(panel, "Tampilkan FPS", font, top - 270);
        var toggleRt = Node(panel, "FPS Toggle", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(270, top - 270), new Vector2(52, 52));
        Fill(toggleRt, Well);
        var mark = Node(toggleRt, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        Fill(mark, Teal);
        var toggle = toggleRt.Object.AddComponent<Toggle>();
        // The check mark is handed over before the toggle is switched on.
        toggle.Graphic = mark.GetComponent<Image>();
        toggle.IsOn = true;

        // Language drop-down, shown open.
        RowLabel(panel, "Bahasa", font, top - 370);
        var ddRt = Node(panel, "Language", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(270, top - 370), new Vector2(322, 60));
        Fill(ddRt, Row);
        var caption = Label(ddRt, "Caption", "", font, 28, Cream, TextAnchor.MiddleLeft, new Vector2(18, 0), new Vector2(250, 60), new Vector2(0, 0.5f), anchorY: 0.5f);
        var arrow = Node(ddRt, "Arrow", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(26, 26));
        var arrowImg = Fill(arrow, Accent);
        arrowImg.Type = ImageType.Filled;
        arrowImg.FillMethod = FillMethod.Radial360;
        arrowImg.FillOrigin = 0;
        // Half of a radial fill turns the square image into a half disc, which serves as the arrow
        // without any picture.
        arrowImg.FillAmount = 0.5f;
        var dd = ddRt.Object.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.ListFont = font;
        dd.Options.AddRange(new[] { "Indonesia (id)", "English (en-US)", "Jawa (jv)" });
        dd.Value = 1;
        // Opened only after the font, options and value are set, so the list has its contents when
        // it is built.
        dd.Show();

        // Buttons.
        var save = ButtonNode(panel, "Save", "Simpan", font, new Vector2(28, 28), new Vector2(270, 72), Accent, Header);
        save.Object.GetComponent<Button>()!.Colors.Highlighted = new Color(1f, 0.92f, 0.8f);
        var cancel = ButtonNode(panel, "Cancel", "Batal", font, new Vector2(322, 28), new Vector2(270, 72), Row, Cream);
        // Shows the disabled look: Selectable reports Disabled whenever this switch is off,
        // wherever the pointer is.
        cancel.Object.GetComponent<Button>()!.Interactable = false;
    }

    /// <summary>
    /// Takes the world as well as the panel because the rows are copied with world.Instantiate; the
    /// other panels reach it through their parent node.
    /// </summary>
    private static void BuildCollection(World world, RectTransform panel, FontAsset? font)
    {
        // The height leaves out the 76 of the title bar and 20 above and below: 800 - 116 = 684.
        var view = Node(panel, "Scroll View", Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(panel.SizeDelta.X - 40, panel.SizeDelta.Y - 116));
        Fill(view, Well);
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Node(view, "Viewport", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        viewport.Stretch();
        viewport.Object.AddComponent<RectMask>();
        // Anchored along the viewport's top edge with the pivot at the top, so the list grows
        // downwards as the fitter sets its height. Fifty rows of 84, 49 gaps of 10 and 24 of
        // padding make 4714 units.
        var content = Node(viewport, "Content", new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.AnchorMax = Vector2.One;
        var group = content.Object.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(12, 12, 12, 12);
        group.Spacing = 10;
        // Rows keep their preferred height of 84 instead of sharing out spare space.
        group.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;

        // One template, fifty copies.
        var template = new SceneObject("Fish Button");
        template.AddComponent<RectTransform>();
        // The image comes before the button because Selectable.OnCreated takes the first graphic
        // on its object as the one to tint.
        template.AddComponent<Image>().Color = Row;
        template.AddComponent<Button>().Colors.Highlighted = new Color(1.2f, 1.1f, 1f);
        template.AddComponent<LayoutElement>().PreferredHeight = 84;
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(template.Transform, keepWorld: false);
        var iconRt = icon.AddComponent<RectTransform>();
        iconRt.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(60, 60));
        var iconImg = icon.AddComponent<Image>();
        iconImg.Type = ImageType.Filled;
        iconImg.FillMethod = FillMethod.Radial360;
        // Lets presses on the icon reach the row's button. The two texts need no such line, since
        // Text switches this off in its constructor.
        iconImg.RaycastTarget = false;
        var name = new SceneObject("Name");
        name.Transform.SetParent(template.Transform, keepWorld: false);
        var nameRt = name.AddComponent<RectTransform>();
        nameRt.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(92, 10), new Vector2(280, 40));
        var nameText = name.AddComponent<Text>();
        nameText.Font = font;
        nameText.Size = 30;
        nameText.Color = Cream;
        nameText.Wrap = false;
        var level = new SceneObject("Level");
        level.Transform.SetParent(template.Transform, keepWorld: false);
        var levelRt = level.AddComponent<RectTransform>();
        levelRt.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(92, -20), new Vector2(280, 30));
        var levelText = level.AddComponent<Text>();
        levelText.Font = font;
        levelText.Size = 22;
        levelText.Color = Muted;
        levelText.Wrap = false;

        Color[] fins = { Accent, Teal, new(0.85f, 0.25f, 0.3f), new(0.55f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.3f) };
        for (int i = 0; i < 50; i++)
        {
            var b = world.Instantiate(template, content.Transform);
            b.Name = "Fish " + (i + 1);
            // Children are looked up by the names given to the template's parts above; renaming
            // one there makes the lookup fail here.
            b.FindChild("Name")!.GetComponent<Text>()!.Content = FishKinds[i % FishKinds.Length] + " #" + (i + 1);
            // Multiplication and remainder run left to right before the addition, so the level is
            // (i * 7) % 30 + 1, from 1 to 30. For i = 5 that is 35 % 30 + 1 = 6, and 5 % 3 = 2
            // picks "Tanah". Kind, level, element and colour all repeat after 30 rows; only the
            // number tells row 31 from row 1.
            b.FindChild("Level")!.GetComponent<Text>()!.Content = "LV " + (1 + i * 7 % 30) + "  •  " + (i % 3 == 0 ? "Api" : i % 3 == 1 ? "Air" : "Tanah");
            b.FindChild("Icon")!.GetComponent<Image>()!.Color = fins[i % fins.Length];
        }
    }

    private static void BuildBattle(RectTransform panel, FontAsset? font)
    {
        // Lower edge of the title bar, 724, as in the options panel.
        float top = panel.SizeDelta.Y - 76;
        // Cool-down dial at 70 %.
        Label(panel, "Skill Label", "Jurus Gelembung", font, 30, Muted, TextAnchor.MiddleCenter, new Vector2(0, top - 40), new Vector2(540, 40), new Vector2(0.5f, 0.5f), anchorX: 0.5f);
        var dial = Node(panel, "Skill Dial", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-120, top - 190), new Vector2(220, 220));
        Disc(dial, Well);
        var sweep = Node(dial, "Cooldown", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        sweep.Stretch();
        var sweepImg = Disc(sweep, Accent);
        sweepImg.FillOrigin = 2;
        // The "70%" label below is fixed text, so a change here needs the same change there.
        sweepImg.FillAmount = 0.7f;
        // Covers the middle of the dial and the sweep, leaving a ring (220 - 150) / 2 = 35 units
        // wide.
        var inner = Node(dial, "Inner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        Disc(inner, PanelColor);
        Label(inner, "Percent", "70%", font, 44, Cream, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(150, 60), new Vector2(0.5f, 0.5f), anchorX: 0.5f, anchorY: 0.5f);

        // Health bar.
        var hpBack = Node(panel, "Health", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(150, top - 150), new Vector2(220, 34));
        Fill(hpBack, Well);
        var hp = Node(hpBack, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hp.Stretch();
        // On stretched anchors a negative size shrinks the bar: it becomes 212 by 26 inside the
        // 220 by 34 back, whose dark colour shows as a border.
        hp.SizeDelta = new Vector2(-8, -8);
        var hpImg = Fill(hp, new Color(0.35f, 0.75f, 0.35f));
        hpImg.Type = ImageType.Filled;
        // Matches the fixed "HP 620 / 1000" text by hand; nothing links the two.
        hpImg.FillAmount = 0.62f;
        Label(panel, "Health Label", "HP 620 / 1000", font, 26, Cream, TextAnchor.MiddleCenter, new Vector2(150, top - 200), new Vector2(220, 34), new Vector2(0.5f, 0.5f), anchorX: 0.5f);
        // Placed from the panel's left edge, unlike the bar above: its centre at 340 + 100 = 440
        // equals the bar's at 580 / 2 + 150.
        ButtonNode(panel, "Attack", "Serang", font, new Vector2(340, top - 295), new Vector2(200, 70), Accent, Header);

        // The stick.
        Label(panel, "Stick Label", "Gerak", font, 30, Muted, TextAnchor.MiddleCenter, new Vector2(0, 330), new Vector2(540, 40), new Vector2(0.5f, 0.5f), anchorX: 0.5f);
        var stickBase = Node(panel, "Analog Stick", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(260, 260));
        Disc(stickBase, Cream.WithAlpha(0.18f));
        var ring = Node(stickBase, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(236, 236));
        // Ring, handle and knob all ignore the pointer, so a press anywhere on them goes to the
        // base disc, whose object carries the stick component.
        Disc(ring, Well.WithAlpha(0.85f)).RaycastTarget = false;
        var handle = Node(stickBase, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38, 26), new Vector2(110, 110));
        Disc(handle, Accent).RaycastTarget = false;
        // A child of the handle, so this highlight moves along with it.
        var knob = Node(handle, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10, 10), new Vector2(46, 46));
        Disc(knob, new Color(1f, 0.75f, 0.45f)).RaycastTarget = false;
        var stick = stickBase.Object.AddComponent<AnalogStick>();
        stick.Handle = handle;
        stick.HandleRange = 0.6f;
        stick.DeadZone = 0.1f;
    }

    // ---- building blocks ------------------------------------------------------------------------

    private static RectTransform Node(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.World.Create(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    /// <summary>
    /// Adds a new image on each call, so call it once per node. The image is returned for callers
    /// that go on to set its type, fill or pointer handling.
    /// </summary>
    private static Image Fill(RectTransform rt, Color color)
    {
        var img = rt.Object.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A disc: an image with no picture filled all the way round.</summary>
    private static Image Disc(RectTransform rt, Color color)
    {
        var img = Fill(rt, color);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        return img;
    }

    /// <summary>
    /// The anchor defaults to the parent's lower left corner, and the pivot says which point of the
    /// box lies at the position. Wrapping is off, so the box only aligns the text: a longer string
    /// runs past its edge instead of breaking.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string content, FontAsset? font, float size, Color color, TextAnchor align,
        Vector2 position, Vector2 box, Vector2 pivot, float anchorX = 0, float anchorY = 0)
    {
        var rt = Node(parent, name, new Vector2(anchorX, anchorY), pivot, position, box);
        var t = rt.Object.AddComponent<Text>();
        t.Content = content;
        t.Font = font;
        t.Size = size;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// The y is the row's centre, because the pivot is at half height; pass the same value to the
    /// control beside it.
    /// </summary>
    private static void RowLabel(RectTransform panel, string text, FontAsset? font, float y)
        => Label(panel, text + " Label", text, font, 30, Cream, TextAnchor.MiddleLeft, new Vector2(28, y), new Vector2(236, 60), new Vector2(0, 0.5f));

    /// <summary>
    /// Returns the button's own rectangle, not the shadow's. The shadow is a separate sibling 6
    /// units lower and stays put if the button is moved later.
    /// </summary>
    private static RectTransform ButtonNode(RectTransform parent, string name, string caption, FontAsset? font, Vector2 at, Vector2 size, Color color, Color textColor)
    {
        var shadow = Node(parent, name + " Shadow", Vector2.Zero, Vector2.Zero, at + new Vector2(0, -6), size);
        Fill(shadow, PanelShadow).RaycastTarget = false;
        var rt = Node(parent, name, Vector2.Zero, Vector2.Zero, at, size);
        Fill(rt, color);
        rt.Object.AddComponent<Button>();
        var label = Label(rt, "Label", caption, font, 34, textColor, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The label was made with no size; stretching it over the button is what centres the
        // caption on the face.
        label.GetComponent<RectTransform>()!.Stretch();
        return rt;
    }
}
