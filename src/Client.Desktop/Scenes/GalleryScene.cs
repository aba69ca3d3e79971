/*
 * Builds a screen of sample UI controls entirely in code, with no scene or image files read. Build
 * makes the canvas and its scaler, the background and the title, then hands the canvas node and
 * one shared white sprite to BuildControls, BuildPictures and BuildList, which each fill their own
 * area. The small helpers at the end add tinted images and draw the two generated textures. Once
 * Build returns, the only code here that still runs is the button's and the slider's listeners,
 * which rewrite their labels. The public rectangles, colours and counts are the values the
 * builders lay out with, so changing one moves the widget and the expected result together.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Effects;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Client.Desktop;

/// <summary>
/// A window with every UI widget for anyone to look at (--scene gallery): texts (a gradient title
/// with an outline, rich text, wrapping), images (simple, sliced, filled), a raw image decoded from
/// PNG bytes, a button with a click counter, toggles in a group, a slider, an input field, a faded
/// canvas group, a grid, and a clipped scrolling list whose rows carry a particle effect. Rectangles
/// are in screen pixels from the top-left of the 1280 x 720 design screen, so screenshots can be
/// checked against them.
/// </summary>
public static class GalleryScene
{
    public static readonly Color Background = Color.FromBytes(24, 28, 38);
    public static readonly Color TitleTop = Color.FromBytes(255, 226, 90), TitleBottom = Color.FromBytes(226, 40, 40);
    public static readonly Color ButtonColor = Color.FromBytes(52, 120, 220);
    public static readonly Color SliderFill = Color.FromBytes(70, 200, 110);
    public static readonly Color RowColor = Color.FromBytes(232, 150, 40);
    public const string Title = "UI Gallery";
    public const int TitleSize = 56;
    /// <summary>
    /// The list is meant to be taller than its viewport: 30 rows of 44, 29 gaps of 6 and 10 of
    /// padding at both ends make 1320 + 174 + 20 = 1514 px, against 420 px visible.
    /// </summary>
    public const int RowCount = 30, RowHeight = 44, RowSpacing = 6;

    public static readonly Rect TitleRect = new(340, 20, 600, 80);
    public static readonly Rect ButtonRect = new(40, 130, 220, 56);
    public static readonly Rect ToggleRect = new(40, 210, 36, 36);
    public static readonly Rect SliderRect = new(40, 290, 360, 24);
    /// <summary>
    /// The slider's label starts from a literal "60 %" in BuildControls, so a new value here needs
    /// that text changed too.
    /// </summary>
    public const float SliderValue = 0.6f;
    public static readonly Rect InputRect = new(40, 340, 360, 44);
    public static readonly Rect BarRect = new(40, 410, 360, 28);
    public const float BarFill = 0.7f;
    public static readonly Rect SlicedRect = new(40, 460, 360, 90);
    public static readonly Rect RawRect = new(440, 130, 128, 128);
    public static readonly Rect FadedRect = new(440, 290, 200, 80);
    public static readonly Rect GridRect = new(440, 400, 260, 160);
    public static readonly Rect ViewportRect = new(820, 130, 400, 420);

    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject("GalleryCanvas", new UINode());
        canvasObject.AddComponent<UICanvas>();
        canvasObject.AddComponent<ScreenScaler>().Mode = ScaleMode.Shrink;
        var root = canvasObject.Node;
        // One plain white sprite serves all the flat images; each gets its look from the colour
        // passed to Image, which is why the texture itself must stay white.
        var white = new Sprite(Texture.Solid(4, 4, Color.White, "white"));

        // Made before the other nodes so that it lies behind them, and kept out of raycasts so
        // that it takes no pointer hits.
        var bg = UIBuild.Stretch("Background", root);
        Image(bg, white, Background).RaycastTarget = false;

        var title = UIBuild.Text(UIBuild.Place("Title", root, TitleRect), Title, TitleSize, Color.White, UIAlignment.MiddleCenter);
        title.Style = FontStyle.Bold;
        var outline = title.SceneObject.AddComponent<UIOutline>();
        outline.EffectColor = new Color(0, 0, 0, 0.8f);
        outline.Distance = new Vector2(2, -2);
        var gradient = title.SceneObject.AddComponent<UIVerticalGradient>();
        gradient.Top = TitleTop;
        gradient.Bottom = TitleBottom;

        BuildControls(root, white);
        BuildPictures(root, white);
        BuildList(root, white);
    }

    static void BuildControls(Node root, Sprite white)
    {
        var buttonNode = UIBuild.Place("Button", root, ButtonRect);
        Image(buttonNode, white, ButtonColor);
        var button = buttonNode.Owner.AddComponent<UIButton>();
        var buttonLabel = UIBuild.Text(UIBuild.Stretch("Label", buttonNode), "Click me", 24, Color.White, UIAlignment.MiddleCenter);
        // Captured by the listener, so the count lasts as long as the button does; the increment
        // comes before formatting, so the first click shows "Clicked 1".
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            buttonLabel.Text = $"Clicked {++clicks}";
            Log.Info("gallery button: " + buttonLabel.Text);
        });

        // The group sits on the canvas object, above both toggles, and each toggle is tied to it
        // by its Group property rather than by its place in the tree.
        var group = root.Owner.AddComponent<UIToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            // Steps 170 px to the right per toggle: the boxes start at x = 40 and x = 210. The
            // first label runs from 86 to 196, so a wider label or a smaller step would make it
            // meet the second box.
            var r = new Rect(ToggleRect.X + i * 170, ToggleRect.Y, ToggleRect.Width, ToggleRect.Height);
            var box = UIBuild.Place($"Toggle{i}", root, r);
            Image(box, white, Color.FromBytes(230, 230, 235));
            // Child rectangles are given in screen pixels too, with the parent's own rectangle as
            // the last argument, so that argument must be the one the parent was placed with. The
            // 8 px inset leaves a 20 px mark in the 36 px box.
            var check = Image(UIBuild.Place("Check", box, new Rect(r.X + 8, r.Y + 8, r.Width - 16, r.Height - 16), r), white, Color.FromBytes(40, 160, 90));
            var toggle = box.Owner.AddComponent<UIToggle>();
            toggle.Checkmark = check;
            toggle.Group = group;
            toggle.IsOn = i == 0;
            UIBuild.Text(UIBuild.Place("Label", box, new Rect(r.XMax + 10, r.Y, 110, r.Height), r), i == 0 ? "Sound" : "Music", 22, Color.White, UIAlignment.MiddleLeft);
        }

        var sliderNode = UIBuild.Place("Slider", root, SliderRect);
        Image(sliderNode, white, Color.FromBytes(70, 74, 90));
        // Fill and handle ignore raycasts, which leaves the track's image, on the slider's own
        // node, as the one to be hit.
        var fill = UIBuild.Stretch("Fill", sliderNode);
        Image(fill, white, SliderFill).RaycastTarget = false;
        var handle = UIBuild.Node("Handle", sliderNode);
        handle.SizeDelta = new Vector2(16, 36);
        Image(handle, white, Color.White).RaycastTarget = false;
        var slider = sliderNode.Owner.AddComponent<UISlider>();
        slider.FillNode = fill;
        slider.HandleNode = handle;
        slider.Value = SliderValue;
        // The listener is added after Value is set, so it does not hear that first change and the
        // label needs its starting text here. From then on 0.6 gives 60 and is written as "60 %".
        var sliderLabel = UIBuild.Text(UIBuild.Place("Value", root, new Rect(SliderRect.XMax + 12, SliderRect.Y - 6, 80, 36)), "60 %", 22, Color.White, UIAlignment.MiddleLeft);
        slider.OnValueChanged.AddListener(v => sliderLabel.Text = $"{MathF.Round(v * 100):0} %");

        var inputNode = UIBuild.Place("Input", root, InputRect);
        Image(inputNode, white, Color.FromBytes(245, 245, 248));
        var field = inputNode.Owner.AddComponent<UIInputField>();
        // Shared by the text and the placeholder, so typed text appears just where the prompt
        // stood: 10 px in from the sides and 8 px from top and bottom, 340 x 28 px.
        var textRect = new Rect(InputRect.X + 10, InputRect.Y + 8, InputRect.Width - 20, InputRect.Height - 16);
        var textArea = UIBuild.Place("Text", inputNode, textRect, InputRect);
        field.TextWidget = UIBuild.Text(textArea, "", 22, Color.FromBytes(30, 30, 40), UIAlignment.MiddleLeft);
        field.Placeholder = UIBuild.Text(UIBuild.Place("Placeholder", inputNode, textRect, InputRect),
            "Type a name…", 22, Color.FromBytes(150, 150, 160), UIAlignment.MiddleLeft);
        field.CharacterLimit = 24;

        var bar = UIBuild.Place("Bar", root, BarRect);
        Image(bar, white, Color.FromBytes(60, 20, 20));
        // The fill stretches over the whole bar and FillAmount decides how much of it is drawn;
        // the dark image behind shows through in the rest.
        var barFill = Image(UIBuild.Stretch("Fill", bar), white, Color.FromBytes(220, 50, 50));
        barFill.Type = ImageType.Filled;
        barFill.FillAmount = BarFill;
    }

    static void BuildPictures(Node root, Sprite white)
    {
        var sliced = Image(UIBuild.Place("Sliced", root, SlicedRect), FramedSprite(), Color.White);
        sliced.Type = ImageType.Sliced;
        // Inset past the frame's 6 px border, leaving 328 x 66 px, narrow enough that the sentence
        // has to wrap.
        var rich = UIBuild.Text(UIBuild.Place("Rich", sliced.Node, new Rect(SlicedRect.X + 16, SlicedRect.Y + 12, SlicedRect.Width - 32, SlicedRect.Height - 24), SlicedRect),
            "Rich text: <color=#ff6060>red</color>, <color=#60ff60>green</color> and <b>bold</b>, wrapped inside a 9-sliced frame.", 20, Color.White, UIAlignment.UpperLeft);
        rich.LineSpacing = 1.1f;

        var raw = UIBuild.Place("Raw", root, RawRect).Owner.AddComponent<UIRawImage>();
        // Encodes the generated texture to PNG and loads it back, so the picture goes through the
        // decoder without a file. With no image codec present, the raw image is left without a
        // picture. The 64 px texture fills 128 px, so each 16 px square shows as 32.
        if (Graphics.Images is { } codec) raw.LoadImage(codec.EncodePng(Checkerboard()), "checker");

        var faded = UIBuild.Place("Faded", root, FadedRect);
        // The alpha is set on the group alone; the image and label below it keep opaque colours
        // and fade through it. The label's "40 %" is a literal that has to follow this number.
        faded.Owner.AddComponent<UICanvasGroup>().Alpha = 0.4f;
        Image(faded, white, Color.White);
        UIBuild.Text(UIBuild.Stretch("Label", faded), "40 % group", 22, Color.Black, UIAlignment.MiddleCenter);

        var grid = UIBuild.Place("Grid", root, GridRect);
        var layout = grid.Owner.AddComponent<UIGridLayout>();
        // Sized so that 12 cells fill the grid as 4 columns by 3 rows: 4 x 60 + 3 x 6 = 258 of 260
        // px across, and 3 x 48 + 2 x 8 = 160 px down.
        layout.CellSize = new Vector2(60, 48);
        layout.Spacing = new Vector2(6, 8);
        for (int i = 0; i < 12; i++)
        {
            // Runs from 0 to 11/12, so each cell has its own colour: from (0.3, 0.8, 0.9), a light
            // blue, to about (0.94, 0.43, 0.35), a red.
            float h = i / 12f;
            Image(UIBuild.Node($"Cell{i}", grid), white, new Color(0.3f + 0.7f * h, 0.4f + 0.4f * (1 - h), 0.9f - 0.6f * h));
        }
    }

    static void BuildList(Node root, Sprite white)
    {
        var viewport = UIBuild.Place("List", root, ViewportRect);
        Image(viewport, white, Color.FromBytes(40, 44, 58));
        viewport.Owner.AddComponent<UIClipRect>();
        var scroll = viewport.Owner.AddComponent<UIScrollView>();

        var content = UIBuild.Node("Content", viewport);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the viewport's width and grows downward as rows are added. The zero size is only a
        // start: the size fitter below sets the height from the column.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.Owner.AddComponent<UIVerticalLayout>();
        column.Padding = new Padding(10, 10, 10, 10);
        column.Spacing = RowSpacing;
        // The column sizes the rows itself: full width less the padding, 400 px, and the height
        // each row asks for through its layout override.
        column.ControlChildWidth = column.ControlChildHeight = column.ExpandChildWidth = true;
        content.Owner.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (int i = 0; i < RowCount; i++)
        {
            var row = UIBuild.Node($"Row{i}", content);
            var size = row.Owner.AddComponent<UILayoutOverride>();
            size.PreferredHeight = RowHeight;
            Image(row, white, RowColor);
            var label = UIBuild.Stretch("Label", row);
            UIBuild.Text(label, $"Row {i + 1}", 22, Color.FromBytes(30, 20, 10), UIAlignment.MiddleCenter).RaycastTarget = false;
            // Picks indexes 1, 6, 11, 16, 21 and 26, labelled "Row 2" to "Row 27". Two of them are
            // in view before any scrolling, and the others show that effects scroll and clip with
            // their rows.
            if (i % 5 == 1) AddSparks(row);
        }
    }

    /// <summary>
    /// A particle effect in a list row, drawn in the row's place (a world view on the row): over the
    /// row, under its label and the rows after it, and cut at the row's edges, so at the viewport's too.
    /// </summary>
    static void AddSparks(UINode row)
    {
        // The effect is a child of the row and also the row's World, so it moves with the row as
        // the list scrolls.
        var sparks = new SceneObject("Sparks", new UINode(), row);
        row.Owner.AddComponent<UIWorldView>().World = sparks;
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Texture = Texture.Solid(2, 2, Color.White, "spark");
        emitter.Material = Materials.Additive;
        emitter.StartSize = 10;
        emitter.StartSpeed = 90;
        // At 30 particles a second, about 45 are alive per row once the effect has run for 1.5 s.
        // Each can travel 90 x 1.5 = 135 units, well past a 44 px row, so the cut at the row's
        // edges is plain to see.
        emitter.Lifetime = 1.5f;
        emitter.RatePerSecond = 30;
        emitter.ColorAtBirth = Color.FromBytes(255, 240, 160);
        emitter.ColorAtDeath = Color.FromBytes(255, 80, 40, 0);
    }

    /// <summary>
    /// Returns the widget so that callers can go on to set its type, fill or raycast flag.
    /// </summary>
    static UIImage Image(UINode node, Sprite sprite, Color color)
    {
        var img = node.Owner.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    /// <summary>A 24 px frame: a light 6 px border around a dark middle.</summary>
    static Sprite FramedSprite()
    {
        var t = Texture.Solid(24, 24, Color.FromBytes(200, 170, 90), "frame");
        // Point filtering keeps the line between border and middle sharp when the 12 px middle is
        // stretched across the panel.
        t.Filter = FilterMode.Point;
        // Covers pixels 6 to 17 in both directions, leaving 6 px on each side. These bounds and
        // the SpriteBorder below must agree, or part of the border would stretch with the middle.
        for (int y = 6; y < 18; y++)
            for (int x = 6; x < 18; x++) t.SetPixel(x, y, Color.FromBytes(50, 40, 70));
        return new Sprite(t, border: new SpriteBorder(6, 6, 6, 6));
    }

    /// <summary>
    /// Makes 4 x 4 squares of 16 px, coloured by whether column plus row is even: pixel (0, 0)
    /// gives 0 and is light, (16, 0) gives 1 and is magenta, (16, 16) gives 2 and is light again.
    /// </summary>
    static Texture Checkerboard()
    {
        var t = new Texture(64, 64, null, "checker");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 16) + (y / 16)) % 2 == 0 ? Color.FromBytes(240, 240, 240) : Color.FromBytes(200, 60, 160));
        return t;
    }
}
