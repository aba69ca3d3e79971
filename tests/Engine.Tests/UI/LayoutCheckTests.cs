/*
 * Drives UILayoutCheck through real frames and compares the warnings it raises with the expected
 * text. Home builds the correct screen, subscribes to Warned before its first step and runs that
 * step itself, so a test starts from a layout that has already been checked. Each test then
 * changes nodes, steps again and looks at Warnings and at Scans, the count of how often the check
 * has looked.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.UI;

/// <summary>
/// The layout check on a small home screen laid out right: a title, a button, a note with a window
/// over it whose caption lies over the note's place, and a panel showing a world figure. Each case
/// breaks one thing and expects one warning naming the node paths.
/// </summary>
public class LayoutCheckTests
{
    sealed class Home : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly UILayoutCheck Check;
        public readonly List<string> Warnings = new();
        public readonly UINode Screen, Play, Window;
        public readonly UIText Title, Note;
        public readonly SceneObject World;
        readonly Font font = new(FontFixture.Rasterizer);

        public Home()
        {
            // Installed and subscribed before the first Step, so a warning about the untouched
            // layout would be collected too.
            Check = UILayoutCheck.Install(Ui.Loop);
            Check.Warned += Warnings.Add;
            Screen = Image("home", Ui.Root, Vector2.Zero, new(1280, 720));
            Title = Text("title", Screen, new(0, 300), new(600, 60), "Ember Trail", 40);
            Play = Image("play", Screen, new(0, -200), new(200, 60));
            Play.Owner.AddComponent<UIButton>();
            Text("label", Play, Vector2.Zero, new(200, 60), "Play", 24);
            Note = Text("note", Screen, new(0, 100), new(400, 40), "Under the window", 24);
            // Added after "home", so it draws over it. Its 500 x 200 image covers the whole 400 x
            // 40 note at the same centre, which is why the caption and the note do not count as
            // overlapping.
            Window = Image("window", Ui.Root, new(0, 100), new(500, 200));
            Text("caption", Window, Vector2.Zero, new(300, 40), "A window", 24);

            var panel = Image("panel", Screen, new(400, -100), new(300, 200));
            World = new SceneObject("World");
            new SceneObject("camera", parent: World.Node).AddComponent<Camera2D>().Size = 3.6f; // 100 px per unit
            // At 100 pixels per unit, (4, -1) is 400 right and 100 below the middle, the centre of
            // the panel.
            Figure("figure", World.Node, new Vector3(4, -1, 0));
            panel.Owner.AddComponent<UIWorldView>().World = World;
            Ui.Host.Step();
        }

        public UIText Text(string name, Node parent, Vector2 at, Vector2 size, string text, int fontSize)
        {
            var t = UiScene.Node(name, parent, at, size).Owner.AddComponent<UIText>();
            t.Font = font;
            t.FontSize = fontSize;
            t.Alignment = UIAlignment.MiddleCenter;
            t.Text = text;
            return t;
        }

        /// <summary>
        /// Makes a sprite 0.4 world units wide (40 pixels at 100 per unit). Its order of 5 puts it
        /// above the screen canvas, whose order is 0; a null parent leaves it outside the panel's
        /// world.
        /// </summary>
        public static void Figure(string name, Node? parent, Vector3 at)
        {
            var o = new SceneObject(name, parent: parent);
            o.Node.LocalPosition = at;
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(Texture.Solid(40, 40, Color.White, name), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), pixelsPerUnit: 100);
            sr.SortingOrder = 5;
        }

        static UINode Image(string name, Node parent, Vector2 pos, Vector2 size)
        {
            var n = UiScene.Node(name, parent, pos, size);
            n.Owner.AddComponent<UIImage>().Sprite = new Sprite(Texture.Solid(2, 2, Color.White, name));
            return n;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_correct_layout_gives_no_warning_and_is_not_looked_at_again_while_nothing_changes()
    {
        using var home = new Home();
        // a figure on the screen's backdrop, beside the panel, is the world over its ground
        Home.Figure("Walker", null, new Vector3(-3, -1.5f, 0));
        home.Ui.Host.Step();
        // Taken after the step that saw the new figure, so the five idle frames must add nothing
        // to it.
        int scans = home.Check.Scans;
        for (int i = 0; i < 5; i++) home.Ui.Host.Step();
        Assert.Empty(home.Warnings);
        Assert.Equal(scans, home.Check.Scans);
        // the window moving over the note still hides it: the caption over the note's place is fine
        home.Window.AnchoredPosition = new(20, 110);
        home.Ui.Host.Step();
        Assert.Empty(home.Warnings);
        Assert.Equal(scans + 1, home.Check.Scans);
    }

    /// <summary>
    /// The first string picks the branch of the switch below and must match its case label exactly;
    /// the second is how the warning goes on after the prefix.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a text longer than its rectangle", "text 'Canvas/home/note' overflows its rectangle" },
        { "a text over another text", "texts 'Canvas/home/title' and 'Canvas/home/subtitle' overlap" },
        { "a button moved past the right edge", "control 'Canvas/home/play' lies outside the window" },
        { "the window made narrower than the layout", "control 'Canvas/home/play' lies outside the window" },
        { "the window's caption without its window", "texts 'Canvas/home/note' and 'Canvas/window/caption' overlap" },
        { "a world figure outside the panel", "world object 'Stray' draws above canvas 'Canvas' over 'Canvas/home/play'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_layout_is_warned_once_by_the_paths_of_its_nodes(string breakage, string warning)
    {
        using var home = new Home();
        switch (breakage)
        {
            case "a text longer than its rectangle": home.Note.Text = "Under the window, and a long way on past both of its edges"; break;
            // The subtitle takes heights 270 to 310, inside the title's 270 to 330.
            case "a text over another text": home.Text("subtitle", home.Screen, new(0, 290), new(600, 40), "A subtitle", 24); break;
            // The right edge comes to 600 + 100 = 700, past the window's half width of 640.
            case "a button moved past the right edge": home.Play.AnchoredPosition = new(600, -200); break;
            case "the window made narrower than the layout":
                // The right edge at 500 still fits the half width of 640, as the empty list shows;
                // at a width of 720 the half is 360 and the same button sticks out.
                home.Play.AnchoredPosition = new(400, -200);
                home.Ui.Host.Step();
                Assert.Empty(home.Warnings);
                home.Ui.Loop.Device.ScreenWidth = 720;
                break;
            // Switches off the image alone: the caption still draws, but nothing hides the note
            // beneath it any more.
            case "the window's caption without its window": home.Window.Owner.GetComponent<UIImage>()!.Enabled = false; break;
            case "a world figure outside the panel": Home.Figure("Stray", null, new Vector3(0, -2, 0)); break; // over the button
        }
        home.Ui.Host.Step();
        // still broken over further changing frames: said once
        for (int i = 0; i < 3; i++)
        {
            // A new text makes each frame a changed one, so the check has reason to look again
            // instead of skipping an idle frame.
            home.Title.Text = "Ember Trail " + i;
            home.Ui.Host.Step();
        }
        var line = Assert.Single(home.Warnings);
        Assert.StartsWith(UILayoutCheck.Prefix + warning, line);
    }
}
