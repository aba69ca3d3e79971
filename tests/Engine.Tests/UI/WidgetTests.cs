/*
 * Works the ready-made widgets (button, toggle, slider, input field, image, raw image and scroll
 * view) through pointer and key input from UiScene, or by setting their properties, and checks
 * values, events and drawn quads. A widget needs an image on its node to take the pointer, which
 * is why most tests add a UIImage first. Pointer positions are screen points with the middle at
 * (640, 360), while node positions count from that middle. Pointer, Gesture, Scroll and Type run
 * their own frames, so results can be read right after them.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Tests.Rendering;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_button_tints_while_pressed_for_at_least_a_moment_and_neither_clicks_nor_tints_normally_when_a_group_turns_it_off()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("button", ui.Root, Vector2.Zero, new(100, 40));
        var image = n.Owner.AddComponent<UIImage>();
        image.Material = Materials.Grey;
        var button = n.Owner.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Drops the first listener, so a click is worth 10 and not 11.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks += 10);
        var at = new Vector2(640, 360);
        // The button's image is the sole widget in the scene, so the first quad is the button.
        Color Drawn() => RenderSystem.CurrentOrNull!.List[0].C0;

        ui.Pointer(at, true);
        Assert.Equal(button.PressedColor, Drawn());
        // The tint goes into the quad's colour and the grey material into its effect, so the two
        // work together.
        Assert.Equal(DrawEffect.Grey, RenderSystem.CurrentOrNull!.List[0].Effect);
        ui.Pointer(at, false);
        Assert.Equal(10, clicks);
        // the press stays visible a moment after the release, then the hover tint is back
        Assert.Equal(button.PressedColor, Drawn());
        ui.Host.Run(UISelectable.MinPressedSeconds);
        Assert.Equal(button.HoverColor, Drawn());

        // a click quicker than a frame still shows as pressed
        ui.Input.BeginFrame();
        // Down and up arrive before the same Step, so the frame begins and ends with the button
        // up; the click must come from the recorded press and release.
        ui.Input.SetButton(0, true);
        ui.Input.SetButton(0, false);
        ui.Host.Step();
        Assert.Equal(20, clicks);
        Assert.Equal(button.PressedColor, Drawn());
        ui.Input.BeginFrame();
        ui.Host.Run(UISelectable.MinPressedSeconds);
        Assert.Equal(button.HoverColor, Drawn());

        n.Owner.AddComponent<UICanvasGroup>().Interactable = false;
        // The button itself stays interactable, so it is the group on its node that blocks the
        // click and gives the disabled tint.
        button.Interactable = true;
        ui.Gesture(at);
        Assert.Equal(20, clicks);
        Assert.Equal(button.DisabledColor, Drawn());
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_each_change()
    {
        using var ui = new UiScene();
        var group = ui.Root.Owner.AddComponent<UIToggleGroup>();
        var changes = new List<string>();
        var toggles = new UIToggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres land at 440, 640 and 840 on the screen.
            var n = UiScene.Node($"t{i}", ui.Root, new(-200 + 200 * i, 0), new(100, 100));
            n.Owner.AddComponent<UIImage>();
            var check = UiScene.Node("check", n, Vector2.Zero, new(50, 50)).Owner.AddComponent<UIImage>();
            var t = toggles[i] = n.Owner.AddComponent<UIToggle>();
            t.Checkmark = check;
            t.Group = group;
            // The lambda needs its own copy: the loop variable is shared by all passes and would
            // read 3 by the time a listener runs.
            int k = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
        }
        // Setting the value from code is reported like a tap, which gives the first "0:True"
        // below.
        toggles[0].IsOn = true;

        ui.Gesture(new Vector2(840, 360));
        // The tap at 840 hits the third toggle; the group switches the old one off before the new
        // one reports itself on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.False(toggles[0].Checkmark!.SceneObject.ActiveSelf);

        // the one that is on stays on unless the group allows switching off
        ui.Gesture(new Vector2(840, 360));
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        ui.Gesture(new Vector2(840, 360));
        Assert.False(group.AnyOn);
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_the_press_and_clamps_and_rounds_its_value()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("slider", ui.Root, Vector2.Zero, new(200, 20));
        n.Owner.AddComponent<UIImage>();
        // Starts with no size, so the widths checked below are the slider's doing.
        var fill = UiScene.Node("fill", n, Vector2.Zero, Vector2.Zero);
        var s = n.Owner.AddComponent<UISlider>();
        s.FillNode = fill;
        s.MaxValue = 10;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);

        // the press itself sets the value (no drag threshold), the drag follows
        ui.Gesture(new Vector2(540 + 50, 360), new Vector2(540 + 53, 360), new Vector2(540 + 400, 360));
        Assert.Equal(new[] { 2.5, 2.65, 10 }, values.Select(v => Math.Round(v, 3)));
        Assert.Equal(200, fill.Width);

        s.WholeNumbers = true;
        // Rounds to 3, and the fill follows the rounded value: 3 / 10 x 200 = 60.
        s.Value = 3.4f;
        Assert.Equal(3, s.Value);
        Assert.Equal(60, fill.Width, 3);
        s.Value = -5;
        Assert.Equal(0, s.NormalizedValue);
    }

    [Fact]
    public void An_input_field_takes_typed_text_at_the_caret_replaces_the_selection_and_ends_on_enter()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("input", ui.Root, Vector2.Zero, new(300, 40));
        n.Owner.AddComponent<UIImage>();
        var label = UiScene.Node("label", n, Vector2.Zero, new(280, 30)).Owner.AddComponent<UIText>();
        label.Font = new Font(FontFixture.Rasterizer);
        var field = n.Owner.AddComponent<UIInputField>();
        field.TextWidget = label;
        field.CharacterLimit = 8;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // The field has no focus yet, so the typing goes nowhere.
        ui.Type("ignored");
        Assert.Equal("", field.Text);

        ui.Gesture(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        ui.Type("heroe");
        // The caret goes from 5 to 4, then Shift and Left select the "o" between 3 and 4, which
        // the "X" replaces.
        ui.Type("", Key.Left);
        ui.Type("", Key.Left, Key.LeftShift);
        ui.Type("X");
        Assert.Equal("herXe", field.Text);
        // Removes the "X" and leaves "here" with the caret at 3.
        ui.Type("", Key.Backspace);
        // the limit of 8 leaves room for four of the eight typed characters
        ui.Type("12345678");
        Assert.Equal("her1234e", field.Text);
        Assert.Equal("her1234e", label.Text);
        // Caret 3 plus the four characters taken in; the final "e" stays behind it.
        Assert.Equal(7, field.CaretPosition);
        // The field puts the caret as a child node under its label, at the place the label gives
        // for that index.
        var caret = label.Node.Find("caret")!;
        Assert.Equal(label.GetCaretPosition(7).X, caret.LocalPosition.X);

        // With no submit listener, Enter ends the edit: the focus goes, the end event fires once
        // and the caret is hidden.
        ui.Type("", Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "her1234e" }, ended);
        Assert.False(caret.Owner.ActiveSelf);
    }

    [Fact]
    public void An_input_field_with_a_submit_listener_submits_on_enter_and_keeps_the_focus()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("input", ui.Root, Vector2.Zero, new(300, 40));
        n.Owner.AddComponent<UIImage>();
        var field = n.Owner.AddComponent<UIInputField>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(text =>
        {
            submitted.Add(text);
            // The listener empties the field while the submit is running, so the second entry is
            // "again" and not "hiagain".
            field.Text = "";
        });
        field.OnEndEdit.AddListener(ended.Add);

        ui.Gesture(new Vector2(640, 360));
        ui.Type("hi");
        ui.Type("", Key.Enter);
        ui.Type("again");
        ui.Type("", Key.Enter);

        Assert.Equal(["hi", "again"], submitted);
        Assert.True(field.IsFocused);
        // Enter goes to OnSubmit here; since the focus stays, the edit has not ended.
        Assert.Empty(ended);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_each_removal_takes_one_away()
    {
        var clicked = new UIEvent();
        int calls = 0;
        void Count() => calls++;
        clicked.AddListener(Count);
        // The same method is stored a second time, not merged with the first. Each removal takes
        // one entry away, so the calls go 2, then 2 + 1 = 3, then stay at 3.
        clicked.AddListener(Count);
        clicked.Invoke();
        Assert.Equal(2, calls);

        clicked.RemoveListener(Count);
        clicked.Invoke();
        Assert.Equal(3, calls);
        clicked.RemoveListener(Count);
        clicked.Invoke();
        Assert.Equal(3, calls);
        Assert.Equal(0, clicked.Count);
    }

    [Fact]
    public void An_input_field_hidden_while_focused_ends_the_entry_and_takes_no_typing_once_shown()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("input", ui.Root, Vector2.Zero, new(300, 40));
        n.Owner.AddComponent<UIImage>();
        var field = n.Owner.AddComponent<UIInputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Gesture(new Vector2(640, 360));
        ui.Type("ab");

        // Ends the entry at once, with no frame in between: the text is reported and the input
        // system lets go of the field.
        n.Owner.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ab" }, ended);
        Assert.Null(ui.InputSystem.Focused);

        // Showing the field again does not give the focus back, so "cd" is ignored until it is
        // clicked.
        n.Owner.SetActive(true);
        ui.Type("cd");
        Assert.Equal("ab", field.Text);
    }

    /// <summary>
    /// The emoji is two UTF-16 characters, and Type sends them one by one, so the field has to join
    /// the halves. The limit counts those characters: "a", the pair and "b" make exactly four.
    /// </summary>
    [Fact]
    public void An_input_field_edits_a_character_outside_the_basic_plane_as_one()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("input", ui.Root, Vector2.Zero, new(300, 40));
        n.Owner.AddComponent<UIImage>();
        var field = n.Owner.AddComponent<UIInputField>();
        field.CharacterLimit = 4;
        ui.Gesture(new Vector2(640, 360));

        ui.Type("a\U0001F600b");
        Assert.Equal("a\U0001F600b", field.Text);
        // The caret goes from 4 to 3, then over the whole pair to 1; Delete and Backspace also
        // take both halves together.
        ui.Type("", Key.Left);
        ui.Type("", Key.Left);
        Assert.Equal(1, field.CaretPosition);
        ui.Type("", Key.Delete);
        Assert.Equal("ab", field.Text);

        ui.Type("", Key.End);
        ui.Type("\U0001F600");
        Assert.Equal("ab\U0001F600", field.Text);
        ui.Type("", Key.Backspace);
        Assert.Equal("ab", field.Text);
        // one place is left under the limit of four: the pair does not fit and is not cut in half
        ui.Type("c\U0001F600");
        Assert.Equal("abc", field.Text);
        // Text set from code keeps the limit too: three letters and the pair make five, and
        // cutting at four would leave half a pair, so it stops at three.
        field.Text = "xyz\U0001F600";
        Assert.Equal("xyz", field.Text);
    }

    [Fact]
    public void Images_fill_part_way_slice_by_the_border_and_take_the_sprite_size()
    {
        using var ui = new UiScene();
        var n = UiScene.Node("bar", ui.Root, Vector2.Zero, new(200, 20));
        var img = n.Owner.AddComponent<UIImage>();
        var tex = Texture.Solid(40, 30, Color.White, "bar");
        img.Sprite = new Sprite(tex, border: new SpriteBorder(10, 5, 10, 5));

        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var q = Assert.Single(img.Mesh.Quads);
        // V0 is the lower left corner and V2 the upper right. A quarter of 200 is 50, so the bar
        // runs from -100 to -50.
        Assert.Equal(new Vector2(-100, -10), q.V0.Position);
        Assert.Equal(new Vector2(-50, 10), q.V2.Position);
        // The texture is cut at the same quarter, not squeezed into the shorter bar.
        Assert.Equal(0.25f, q.V2.Uv.X, 4);
        // Origin 1 fills from the other end: 100 - 50 = 50.
        img.FillOrigin = 1;
        Assert.Equal(new Vector2(50, -10), img.Mesh.Quads[0].V0.Position);

        img.Type = ImageType.Sliced;
        var quads = img.Mesh.Quads;
        // The border cuts the image into three columns and three rows. Quad 0 is the lower left
        // corner, 10 x 5, and quad 4 the middle, which ends at 90 and 5.
        Assert.Equal(9, quads.Count);
        // the corners keep their pixel size; the middle stretches
        Assert.Equal(new Vector2(-90, -5), quads[0].V2.Position);
        Assert.Equal(new Vector2(90, 5), quads[4].V2.Position);

        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 30), n.Size);
    }

    [Fact]
    public void A_raw_image_shows_a_decoded_png_at_its_native_size_and_keeps_its_texture_on_bad_bytes()
    {
        using var ui = new UiScene();
        // The codec is a static setting and must be in place before the PNG is written and read
        // back below.
        Graphics.Images = new RaylibImageCodec();
        var raw = UiScene.Node("raw", ui.Root, Vector2.Zero, new(10, 10)).Owner.AddComponent<UIRawImage>();
        var png = Graphics.Images.EncodePng(Texture.Solid(64, 32, Color.Red));

        Assert.True(raw.LoadImage(png, "red"));
        raw.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), raw.UINode.Size);
        Assert.Equal(Color.Red, raw.Texture!.GetPixel(10, 10));

        var before = raw.Texture;
        // Four bytes that are no image: the call answers false instead of throwing, and the
        // texture must be the very same object as before.
        Assert.False(raw.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.Same(before, raw.Texture);
    }

    [Fact]
    public void A_scroll_view_coasts_after_a_drag_stops_at_its_ends_and_scrolls_with_the_wheel()
    {
        using var ui = new UiScene();
        var view = UiScene.Node("view", ui.Root, Vector2.Zero, new(200, 200));
        view.Owner.AddComponent<UIImage>();
        var scroll = view.Owner.AddComponent<UIScrollView>();
        // With pivot and anchors at the top edge, a position of 0 shows the top of the content and
        // larger values scroll down, as far as 1000 - 200 = 800.
        var content = UiScene.Node("content", view, Vector2.Zero, new(200, 1000), pivot: new(0.5f, 1));
        content.SetAnchors(new(0.5f, 1), new(0.5f, 1));
        scroll.Content = content;
        var p = new Vector2(640, 300);

        ui.Gesture(p, p + new Vector2(0, 20), p + new Vector2(0, 40), p + new Vector2(0, 60));
        // The place at the moment of release, so that what is added later is coasting and not the
        // drag itself.
        float released = content.AnchoredPosition.Y;
        ui.Host.Run(0.5f);
        Assert.True(content.AnchoredPosition.Y > released + 10, $"coasted from {released} to {content.AnchoredPosition.Y}");
        ui.Host.Run(3f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Normalized 0 is the bottom end, position 800.
        scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal(800, content.AnchoredPosition.Y, 3);
        // The wheel turned further down at the end must not move the content past 800.
        ui.Scroll(p, new Vector2(0, -1));
        Assert.Equal(800, content.AnchoredPosition.Y, 3);
        // Two steps up move it 60 units, 30 for each: 800 - 60 = 740.
        ui.Scroll(p, new Vector2(0, 2));
        Assert.Equal(740, content.AnchoredPosition.Y, 3);
    }
}
