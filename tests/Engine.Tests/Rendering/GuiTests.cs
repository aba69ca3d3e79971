/*
 * Drives the immediate-mode Gui through a headless host, one frame at a time. A Fixture puts a
 * Panel in the scene whose OnGui runs the test's delegate; Frame feeds pointer and button state
 * and steps the host. Tests then look at variables the delegate captured, or at the quads in the
 * render system's draw list. The delegate runs again on each GUI pass, so state such as scroll
 * positions and window rectangles lives in the test and is handed back in every time.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class GuiTests
{
    /// <summary>Runs a piece of immediate-mode GUI each frame and keeps what it returned.</summary>
    sealed class Panel : Component
    {
        /// <summary>
        /// Can be replaced between frames, which InLoop uses to run other code in the GUI pass;
        /// null draws nothing.
        /// </summary>
        public Action? Body;
        protected override void OnGui() => Body?.Invoke();
    }

    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Panel Panel;
        public Fixture(Action body, IGlyphRasterizer? rasterizer = null)
        {
            // A static setting, so it is assigned even when null: a fixture without a font must
            // not inherit the one an earlier test set. It comes before the first step, which
            // already draws.
            Graphics.Rasterizer = rasterizer;
            Panel = new SceneObject("panel").AddComponent<Panel>();
            Panel.Body = body;
            Host.Step(); // first frame: the component starts
        }
        public InputState Input => Host.Loop.Input;

        /// <summary>One frame with the pointer at p and the left button as given.</summary>
        public void Frame(Vector2 p, bool down, Vector2 wheel = default)
        {
            // The order matters: BeginFrame opens the frame's input, and the pointer moves before
            // the button changes, so that a press happens at p. Passing down as true in several
            // frames in a row holds the button, which is how the tests drag.
            Input.BeginFrame();
            Input.MovePointer(p);
            Input.SetButton(0, down);
            if (wheel != default) Input.Scroll(wheel);
            Host.Step();
        }
        public void Dispose() => Host.Dispose();
    }

    static readonly Rect ButtonRect = new(100, 100, 80, 30);
    /// <summary>
    /// On lies inside ButtonRect, which spans 100 to 180 by 100 to 130; Off lies well outside it.
    /// </summary>
    static readonly Vector2 On = new(120, 110), Off = new(300, 300);

    public static TheoryData<Vector2, Vector2, bool> Presses => new()
    {
        { On, On, true },     // press and release on it: a click
        { On, Off, false },   // pressed on it, released elsewhere
        { Off, On, false },   // pressed elsewhere, released on it
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_clicks_on_the_release_that_follows_a_press_on_it(Vector2 press, Vector2 release, bool clicks)
    {
        var clicked = new List<long>();
        long frame = 0;
        // Counts GUI passes and notes the pass in which the button reported a click.
        using var f = new Fixture(() => { frame++; if (Gui.Button(ButtonRect, "OK")) clicked.Add(frame); });
        f.Frame(press, true);
        Assert.Empty(clicked);
        f.Frame(release, false);
        // A further frame with the button still up shows that one release is reported once, not
        // for as long as the pointer rests there.
        f.Frame(release, false);
        // One idle frame has passed since the release, so a click must carry the number before the
        // current one.
        Assert.Equal(clicks ? new[] { frame - 1 } : Array.Empty<long>(), clicked.ToArray());
    }

    [Fact]
    public void Text_fields_take_the_keyboard_by_a_click_edit_at_the_end_and_submit_on_enter()
    {
        string first = "x", second = "";
        var submitted = new List<string>();
        bool drawn = true;
        using var f = new Fixture(() =>
        {
            // Lets the test stop drawing both fields while the loop goes on.
            if (!drawn) return;
            first = Gui.TextField(first, out bool done);
            if (done) submitted.Add(first);
            second = Gui.TextField(second, out _);
        });
        // One frame of keyboard input. The keys are let go after the step, so a later call can
        // press the same key afresh.
        void Keys(Vector2 at, string text, params Key[] keys)
        {
            f.Input.BeginFrame();
            f.Input.MovePointer(at);
            foreach (var c in text) f.Input.Type(c);
            foreach (var k in keys) f.Input.SetKey(k, true);
            f.Host.Step();
            foreach (var k in keys) f.Input.SetKey(k, false);
        }
        // the fields stack down from the top-left: the first at y 0, the second below it
        Vector2 inFirst = new(10, 10), inSecond = new(10, 45);
        // Typed before any click, so the text reaches neither field and is not saved up for the
        // one focused next.
        Keys(Off, "lost");
        Assert.Equal(("x", ""), (first, second)); // no field has the keyboard yet
        f.Frame(inFirst, true);
        f.Frame(inFirst, false);
        Keys(inFirst, "ab");
        Keys(inFirst, "", Key.Backspace);
        // Enter comes both as a typed line break and as a key. The text goes from "x" to "xab",
        // "xa" and "xac": the break is not inserted, and the field submits once.
        Keys(inFirst, "c\n", Key.Enter);
        Assert.Equal(("xac", ""), (first, second));
        Assert.Equal(["xac"], submitted);
        f.Frame(inSecond, true);
        f.Frame(inSecond, false);
        // The click on the second field moved the keyboard there, so the first keeps "xac".
        Keys(inSecond, "名");
        Assert.Equal(("xac", "名"), (first, second));
        // The field that holds the keyboard is left out of one whole frame, after which it must
        // have given the keyboard up.
        drawn = false;
        f.Frame(Off, false);
        Assert.False(InLoop(f, () => Gui.FieldHasKeyboard), "the field with the keyboard was not drawn, so it lost it");
    }

    /// <summary>
    /// Reads a value inside the GUI pass by swapping the panel's body for one step. The old body is
    /// not put back, so this belongs at the end of a test.
    /// </summary>
    static T InLoop<T>(Fixture f, Func<T> read)
    {
        T result = default!;
        f.Panel.Body = () => result = read();
        f.Host.Step();
        return result;
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        int clicks = 0;
        using var f = new Fixture(() => { if (Gui.Button(ButtonRect, "OK")) clicks++; });
        // Both changes fall between one BeginFrame and one Step, so the button is up before and
        // after. The click can only come from the recorded press and release, not from comparing
        // the state of two frames.
        f.Input.BeginFrame();
        f.Input.MovePointer(On);
        f.Input.SetButton(0, true);
        f.Input.SetButton(0, false);
        f.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Layout_buttons_stack_and_the_second_one_is_clicked_where_it_was_drawn()
    {
        string? clicked = null;
        using var f = new Fixture(() =>
        {
            Gui.BeginVertical(true);
            Gui.Label("title");
            if (Gui.Button("first", GuiOption.Width(120))) clicked = "first";
            Gui.BeginHorizontal();
            if (Gui.Button("left", GuiOption.Width(60), GuiOption.Height(40))) clicked = "left";
            if (Gui.Button("right", GuiOption.Width(60), GuiOption.Height(40))) clicked = "right";
            Gui.EndHorizontal();
            Gui.EndVertical();
        });
        // solid quads in call order: the box, then the buttons "first", "left" and "right"
        var list = RenderSystem.CurrentOrNull!.List;
        // The constructor has already run a frame, so the list holds these quads. Glyph quads
        // carry a texture, which is why filtering on null leaves the box and the buttons.
        var solids = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(q => q.Texture == null).ToList();
        Assert.Equal(4, solids.Count);
        var box = solids[0].Bounds;
        var first = solids[1].Bounds;
        var left = solids[2].Bounds;
        var right = solids[3].Bounds;
        Assert.Equal(120, first.Width);
        Assert.Equal(40, left.Height);
        Assert.True(first.YMax <= left.Y && left.XMax <= right.X && left.Y == right.Y);
        Assert.True(box.XMin <= left.XMin && box.YMax >= right.YMax && box.XMax >= right.XMax, $"box {box} holds {right}");

        // Clicks where the quad was drawn, so a button whose hit area differed from its drawn
        // place would fail here.
        f.Frame(right.Center, true);
        f.Frame(right.Center, false);
        Assert.Equal("right", clicked);
    }

    [Fact]
    public void A_window_is_dragged_by_its_title_bar_and_keeps_its_content_inside()
    {
        var rect = new Rect(50, 50, 200, 120);
        bool clicked = false;
        // The window returns its new rectangle, and the test must store it or the drag would be
        // lost. The button's rectangle is relative to the window: at first it covers 60 to 110 by
        // 90 to 110 on screen.
        using var f = new Fixture(() => rect = Gui.Window(7, rect, _ => { if (Gui.Button(new Rect(10, 40, 50, 20), "in")) clicked = true; }, "Title"));
        f.Frame(new Vector2(100, 60), true);   // on the title bar
        f.Frame(new Vector2(160, 90), true);
        f.Frame(new Vector2(160, 90), false);
        // The pointer went from (100, 60) to (160, 90), so the window moves by 60 and 30 and keeps
        // its size.
        Assert.Equal(new Rect(110, 80, 200, 120), rect);

        // the button moved with the window: its old place no longer clicks, its new place does
        f.Frame(new Vector2(70, 100), true);
        f.Frame(new Vector2(70, 100), false);
        Assert.False(clicked);
        // The button now covers 120 to 170 by 120 to 140, which holds this point.
        f.Frame(new Vector2(130, 130), true);
        f.Frame(new Vector2(130, 130), false);
        Assert.True(clicked);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content_and_a_drag_is_no_click()
    {
        var scroll = Vector2.Zero;
        int clicks = 0;
        using var f = new Fixture(() =>
        {
            scroll = Gui.BeginScrollView(scroll, GuiOption.Width(200), GuiOption.Height(100));
            for (int i = 0; i < 10; i++)
                if (Gui.Button("row " + i, GuiOption.Height(26)) && i == 0) clicks++;
            Gui.EndScrollView();
        });
        // ten rows of 26 px with 4 px between: 296 px of content in a 100 px view
        f.Frame(new Vector2(50, 50), false, new Vector2(0, -1)); // wheel down
        // One wheel step moves the view by 40 px; a negative wheel value goes down the content.
        Assert.Equal(new Vector2(0, 40), scroll);
        for (int i = 0; i < 10; i++) f.Frame(new Vector2(50, 50), false, new Vector2(0, -1));
        // Ten more steps would reach 440, but the position stops at 296 - 100 = 196, where the
        // last row meets the bottom of the view.
        Assert.Equal(new Vector2(0, 196), scroll);

        f.Frame(new Vector2(50, 20), true);
        f.Frame(new Vector2(50, 60), true);   // drag down by 40: content follows the pointer
        f.Frame(new Vector2(50, 60), false);
        // Dragging the pointer down moves the content down with it, so the position falls from 196
        // to 156.
        Assert.Equal(new Vector2(0, 156), scroll);

        for (int i = 0; i < 10; i++) f.Frame(new Vector2(50, 50), false, new Vector2(0, 1));
        Assert.Equal(Vector2.Zero, scroll);
        f.Frame(new Vector2(50, 10), true);   // press on row 0, drag past the threshold, release still on it
        f.Frame(new Vector2(50, 18), true);
        f.Frame(new Vector2(50, 18), false);
        Assert.Equal(Vector2.Zero, scroll);   // dragging down at the top stays at the top
        Assert.Equal(0, clicks);
        // The same press without the movement does click, so it was the 8 px drag that cancelled
        // the one before.
        f.Frame(new Vector2(50, 10), true);
        f.Frame(new Vector2(50, 10), false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gui_calls_outside_the_gui_pass_are_refused()
    {
        // No host or panel is set up here. The call must throw, with a message naming OnGui,
        // rather than quietly return false.
        var e = Assert.Throws<InvalidOperationException>(() => Gui.Button(ButtonRect, "x"));
        Assert.Contains("OnGui", e.Message);
    }

    [Fact]
    public void Gui_text_is_drawn_as_glyph_quads_above_everything()
    {
        using var f = new Fixture(() => Gui.Label(new Rect(10, 10, 300, 40), "英雄 OK"), FontFixture.Rasterizer);
        var list = RenderSystem.CurrentOrNull!.List;
        var glyphs = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(q => q.Texture != null).ToList();
        // Four quads for five characters, because the space has no ink.
        Assert.Equal(4, glyphs.Count);
        Assert.All(glyphs, q => Assert.Equal(SortKey.GuiLayer, q.Key.Layer));
        Assert.All(glyphs, q => Assert.Same(Graphics.DefaultFont!.Atlas.Pages[0], q.Texture));
    }

    [Fact]
    public void A_wrapping_label_breaks_at_its_width_and_a_following_scroll_view_stays_on_the_newest_line()
    {
        var style = new GuiStyle { FontSize = 16, WordWrap = true };
        // Positive infinity stands for "at the end". With followEnd the view hands it back
        // unchanged while it follows, so the test can tell following from a fixed position.
        var scroll = new Vector2(0, float.PositiveInfinity);
        var lines = new List<string> { string.Join(' ', Enumerable.Repeat("word", 40)) };
        using var f = new Fixture(() =>
        {
            scroll = Gui.BeginScrollView(scroll, followEnd: true, GuiOption.Width(300), GuiOption.Height(100));
            foreach (var line in lines) Gui.Label(line, style);
            Gui.EndScrollView();
        }, FontFixture.Rasterizer);
        var list = RenderSystem.CurrentOrNull!.List;
        var glyphs = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(q => q.Texture != null).ToList();
        // 40 words of 4 letters: every glyph within the 300 px view, on more than one line
        Assert.Equal(160, glyphs.Count);
        // The half pixel allows for rounding at the view's right edge of 300.
        Assert.All(glyphs, q => Assert.True(q.P1.X <= 300.5f, $"a glyph crosses the view's right edge at {q.P1.X}"));
        // More than two, because a single line already gives glyphs of different tops: 'd' rises
        // above 'w', 'o' and 'r'.
        Assert.True(glyphs.Select(q => q.P0.Y).Distinct().Count() > 2, "the long line was not wrapped");

        // lines keep coming: the view stays at the end, until the wheel scrolls it away
        for (int i = 0; i < 20; i++) { lines.Add("line " + i); f.Frame(new Vector2(500, 500), false); }
        Assert.True(float.IsPositiveInfinity(scroll.Y), $"not following the newest line: {scroll}");
        // The pointer has to be over the 300 by 100 view for the wheel to reach it; the frames at
        // (500, 500) keep clear of it.
        f.Frame(new Vector2(50, 50), false, new Vector2(0, 1)); // wheel up
        Assert.False(float.IsPositiveInfinity(scroll.Y));
        lines.Add("one more");
        // A line added after scrolling away must leave the position finite, or a reader would lose
        // their place with each new line.
        f.Frame(new Vector2(500, 500), false);
        Assert.False(float.IsPositiveInfinity(scroll.Y), "scrolled away, yet pulled back to the end");
    }
}
