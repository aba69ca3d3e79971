/*
 * Runs the UIUtil helpers from Lua against real widgets and checks the result through getters, the
 * widgets themselves or the logged errors. Each test creates its own UIToolkitFixture, whose
 * window is the Lua global win, and adds further nodes where needed. Helpers take a root node and
 * usually a path below it. Errors accumulate in the fixture, so several tests note the count first
 * and look only at what follows.
 */
using System.Globalization;

namespace Client.Tests.ui;

/// <summary>The UI helper API as scripts use it: a real Lua state driving real widgets.</summary>
public class UIUtilScriptTests
{
    /// <summary>
    /// Lua chunk that reads the icon's colour back as four numbers. Inside this class the name
    /// hides the engine's Color type, which is why the tests below write Engine.Color.
    /// </summary>
    const string Color = "local c = win:Find('Icon').Owner:GetComponent('UIImage').Color return string.format('%g %g %g %g', c.R, c.G, c.B, c.A)";

    /// <summary>
    /// Each case runs a setter chunk, which may be empty, then a getter chunk. Four backslashes in
    /// C# become two in Lua, so the helper receives a backslash followed by n and has to turn it
    /// into a line break itself. Colour bytes are divided by 255: 80 in hex is 128 / 255 =
    /// 0.501961, and 51 gives 0.2 while the alpha set before stays 0.5. Text that is no colour
    /// gives four zeros. GetStrLen counts characters, not bytes, so two Chinese characters and two
    /// letters make 4.
    /// </summary>
    [Theory]
    [InlineData("UIUtil.SetText(win, 'a\\\\nb', 'Title')", "return UIUtil.GetText(win, 'Title')", "a\nb")]
    [InlineData("UIUtil.SetText(win, nil, 'Title')", "return UIUtil.GetText(win, 'Title')", "")]
    [InlineData("UIUtil.SetTextWithColor(win, 'hp\\\\n1', 'ff0000', 'Title')", "return UIUtil.GetText(win, 'Title')", "<color=#ff0000>hp\n1</color>")]
    [InlineData("UIUtil.SetTextWithColor(win, nil, 'ff0000', 'Title')", "return UIUtil.GetText(win, 'Title')", "")]
    [InlineData("UIUtil.SetInputText(win, 'x\\\\ny', 'Name')", "return UIUtil.GetInputText(win, 'Name')", "x\ny")]
    [InlineData("UIUtil.SetToggleValue(win, true, 'Music')", "return tostring(UIUtil.GetToggleValue(win, 'Music'))", "true")]
    [InlineData("UIUtil.SetSliderValue(win, 0.25, 'Volume')", "return tostring(UIUtil.GetSliderValue(win, 'Volume'))", "0.25")]
    [InlineData("UIUtil.SetImageFillAmount(win, 0.5, 'Fill')", "return tostring(win:Find('Fill').Owner:GetComponent('UIImage').FillAmount)", "0.5")]
    [InlineData("UIUtil.SetGraphicColorByStr(win, '00ff00', 'Icon')", Color, "0 1 0 1")]
    [InlineData("UIUtil.SetGraphicColorByStr(win, '#ff000080', 'Icon')", Color, "1 0 0 0.501961")]
    [InlineData("UIUtil.SetGraphicColorByStr(win, 'blue', 'Icon')", Color, "0 0 1 1")]
    [InlineData("UIUtil.SetGraphicColorByStr(win, 'not a colour', 'Icon')", Color, "0 0 0 0")]
    [InlineData("UIUtil.SetGraphicAlpha(win, 0.5, 'Icon') UIUtil.SetGraphicColor(win, 255, 0, 51, 'Icon')", Color, "1 0 0.2 0.5")]
    [InlineData("UIUtil.SetGraphicDark(win, true, 'Icon')", Color, "0.5 0.5 0.5 1")]
    [InlineData("", "return UIUtil.GetName(win, 'Volume') .. ' ' .. UIUtil.GetPath(win:Find('Name/Text'))", "Volume Canvas/Win/Name/Text")]
    [InlineData("", "return tostring(UIUtil.HaveTransform(win, 'Name/Text')) .. tostring(UIUtil.HaveTransform(win, 'Nope'))", "truefalse")]
    [InlineData("", "return UIUtil.CheckStrIsSpace('  a b \\t') .. UIUtil.GetStrLen('英雄ab')", "a b4")]
    [InlineData("UIUtil.SetUIPosition(win, 10, -20, 'Icon') UIUtil.SetUIScale(win, 2, 3, 'Icon') UIUtil.SetSizeDelta(win, 40, 50, 'Icon')",
        "local n = win:Find('Icon') local p, s = n.LocalPosition, n.LocalScale return string.format('%g %g %g %g %g %g %g', p.X, p.Y, s.X, s.Y, s.Z, n.SizeDelta.X, n.SizeDelta.Y)", "10 -20 2 3 1 40 50")]
    public void Setters_show_what_getters_and_widgets_read_back(string set, string get, string expected)
    {
        using var f = new UIToolkitFixture();
        f.Eval(set);
        // The invariant culture keeps a decimal point in numeric results whatever the machine's
        // settings.
        Assert.Equal(expected, Convert.ToString(f.Eval(get), CultureInfo.InvariantCulture));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Covers a path that leads nowhere, a node without the wanted component, and a nil root. The
    /// getters return an empty string or 0 instead of throwing, so a script carries on and the log
    /// is the only sign.
    /// </summary>
    [Fact]
    public void A_missing_node_or_component_is_logged_with_the_lua_stack_and_gives_the_neutral_value()
    {
        using var f = new UIToolkitFixture();
        Assert.Equal("", f.Eval("return UIUtil.GetText(win, 'Nope')"));
        Assert.Contains("UIUtil.FindTransform tf is null, root = Canvas/Win path = \"Nope\"", f.Errors);
        Assert.Contains(f.Errors, e => e.Contains("stack traceback", StringComparison.Ordinal));
        Assert.Equal(0.0, Convert.ToDouble(f.Eval("return UIUtil.GetSliderValue(win, 'Title')"), CultureInfo.InvariantCulture));
        Assert.Contains("Component 《 UISlider 》 is not find, tf path = Canvas/Win/Title", f.Errors);
        Assert.Contains("SetTfActive tf is null, path = null", f.Errors.Concat(Eval(f, "UIUtil.SetTfActive(nil, true, nil)")));

        var before = f.Errors.Count();
        // Asking for a component by name is a plain query: a missing one gives nil and logs
        // nothing, unlike the slider getter above.
        Assert.Null(f.Eval("return UIUtil.GetComponent(win, 'AnimScheduler', 'Title')"));
        Assert.Equal(before, f.Errors.Count());
        Assert.NotNull(f.Eval("return UIUtil.GetComponent(win, 'UIText', 'Title')"));
    }

    /// <summary>
    /// Runs the chunk before handing back the errors, so the call can stand inside an assertion and
    /// its messages are there when the search begins.
    /// </summary>
    static IEnumerable<string> Eval(UIToolkitFixture f, string lua)
    {
        f.Eval(lua);
        return f.Errors;
    }

    /// <summary>
    /// Lua gives each pass of the loop its own round, so the recorded text tells which handler ran.
    /// Handlers that piled up instead of being replaced would also leave entries of round 1.
    /// </summary>
    [Fact]
    public void Handlers_set_again_on_a_reused_row_replace_the_old_ones()
    {
        using var f = new UIToolkitFixture();
        UIBuild.Button(UIBuild.Node("Ok", f.Win), Engine.Color.White, "ok", 20, Engine.Color.Black);
        f.Eval("""
            heard = {}
            for round = 1, 2 do
                UIUtil.SetOnClickBTN(win, function(tf) heard[#heard + 1] = 'click' .. round .. tf.Name end, 'Ok')
                UIUtil.SetSliderOnChanger(win, function(v) heard[#heard + 1] = 'slide' .. round end, 'Volume')
                UIUtil.SetToggleCallback(win, function(on) heard[#heard + 1] = 'toggle' .. round .. tostring(on) end, 'Music')
            end
            """);
        f.Win.Find("Ok")!.Owner.GetComponent<UIButton>()!.OnClick.Invoke();
        // Setting a value from a script fires the change handlers, just as the user's input would.
        f.Eval("UIUtil.SetSliderValue(win, 0.75, 'Volume') UIUtil.SetToggleValue(win, true, 'Music')");
        Assert.Equal("click2Ok slide2 toggle2true", f.Eval("return table.concat(heard, ' ')"));
    }

    /// <summary>
    /// The subtree holds an image and a sprite under an inactive node, and a second canvas inside
    /// the window, so that each helper has to reach past both.
    /// </summary>
    [Fact]
    public void Greying_orders_and_hits_reach_every_renderer_of_a_subtree_inactive_ones_included()
    {
        using var f = new UIToolkitFixture();
        var hidden = UIBuild.Node("Hidden", f.Win);
        var deep = UIBuild.Image(UIBuild.Node("Deep", hidden), Engine.Color.White);
        var sprite = new SceneObject("Sprite", null, hidden).AddComponent<SpriteRenderer>();
        hidden.Owner.SetActive(false);
        var inner = UIBuild.Node("Inner", f.Win);
        var canvas = inner.Owner.AddComponent<UICanvas>();
        canvas.SortingOrder = 2;
        // Collected with the inactive ones, and reused below to check material and raycast flag on
        // all of them.
        var widgets = f.Win.Owner.GetComponentsInChildren<IRenderer>(includeInactive: true);
        Assert.Contains(sprite, widgets);
        Assert.Contains(deep, widgets);
        // The grey material has to be assigned before SetGaryAll, which puts this very instance on
        // the renderers.
        UIUtil.mat_gray = Materials.Grey;

        f.Eval("UIUtil.SetGaryAll(win, true)");
        Assert.All(widgets, w => Assert.Same(Materials.Grey, w.Material));
        f.Eval("UIUtil.SetGaryAll(win, false) UIUtil.SetImageDarkAll(win, false) UIUtil.SetRaycast(win, false, nil, true)");
        // Switching grey off leaves no material at all.
        Assert.All(widgets, w => Assert.Null(w.Material));
        Assert.All(widgets, w => Assert.False(w.RaycastTarget));
        Assert.Equal(0.5f, deep.Color.R); // the flag does not undo the darkening

        // widgets sort with their canvas; what draws outside a canvas has its own order
        f.Eval("UIUtil.SetRenderOrder(win, 4, false)");
        // The order is set, not added: the inner canvas goes from 2 to 4, not to 6. The sprite
        // keeps 0.
        Assert.Equal((4, 4, 0), (f.Win.Owner.GetComponent<UICanvas>()!.SortingOrder, canvas.SortingOrder, sprite.SortingOrder));
        // The next call logs layers through the same error list, so its entries are those after
        // this count.
        int before = f.Errors.Count();
        var largest = f.Eval("return UIUtil.AdjustRenderOrder(win, -5, 3, true, true)");
        // Here 3 is added: the canvases go from 4 to 7 and the sprite from 0 to 3, and the largest
        // of these is returned.
        Assert.Equal(7L, largest);
        // the layer of each canvas (two) and of the sprite before the change, as value and name
        Assert.Equal(Enumerable.Repeat(new[] { "0", "Default" }, 3).SelectMany(p => p), f.Errors.Skip(before));
        Assert.Equal((7, 7, 3, 7), (canvas.SortingOrder, deep.SortingOrder, sprite.SortingOrder, f.Win.Find("Icon")!.Owner.GetComponent<UIImage>()!.SortingOrder));
        Assert.Equal(f.Win.Parent!.ChildCount - 1, f.Win.GetSiblingIndex());
        // A nil node gives 0 instead of an error.
        Assert.Equal(0L, f.Eval("return UIUtil.AdjustRenderOrder(win:Find('Name/Text').Parent:Find('Nope'), 0, 3, true, false)"));
        // With nothing to draw under the node the result is 0, not the −5 passed in.
        Assert.Equal(0L, f.Eval("return UIUtil.AdjustRenderOrder(UIBuild.Node('Empty', win), -5, 3, true, false)"));
    }

    /// <summary>
    /// The component on Own shields the canvas there, but not the sprite below it, which gains 5
    /// from each call.
    /// </summary>
    [Fact]
    public void Added_orders_leave_the_canvases_under_a_layer_component_alone()
    {
        using var f = new UIToolkitFixture();
        var own = UIBuild.Node("Own", f.Win);
        var inner = own.Owner.AddComponent<UICanvas>();
        var sprite = new SceneObject("Sprite", null, own).AddComponent<SpriteRenderer>();
        var outer = f.Win.Owner.GetComponent<UICanvas>()!;
        own.Owner.AddComponent<LayerCom>();

        f.Eval("UIUtil.AddRenderOrder(win, 5, true)");
        Assert.Equal((5, 0, 5), (outer.SortingOrder, inner.SortingOrder, sprite.SortingOrder));
        // Starting at the node that carries the component makes no difference: its canvas stays at
        // 0 while the sprite goes from 5 to 10. The outer canvas is above the root and keeps 5.
        f.Eval("UIUtil.AddRenderOrder(win:Find('Own'), 5, true)");
        Assert.Equal((5, 0, 10), (outer.SortingOrder, inner.SortingOrder, sprite.SortingOrder));
    }

    /// <summary>
    /// Of five star nodes the first three are shown and the other two switched off.
    /// </summary>
    [Fact]
    public void Star_rows_light_hide_and_ask_the_star_atlas_for_each_shown_star()
    {
        using var f = new UIToolkitFixture();
        var row = UIBuild.Node("Stars", f.Win);
        for (int i = 0; i < 5; i++) UIBuild.Image(UIBuild.Node("Star" + i, row), Engine.Color.White);
        // Bundle loading is switched on but no atlas has been packaged, so each request fails and
        // logs one message.
        GameConst.IsUseBundle = true;
        f.Eval("UIUtil.SetStart(win, 2, 3, 'Stars')");
        Assert.Equal([true, true, true, false, false], row.Children.Select(c => c.Owner.ActiveSelf));
        // Counting the failures counts the requests: one for each of the three shown stars, none
        // for the hidden ones.
        Assert.Equal(3, f.Errors.Count(e => e == "图集加载失败：" + UIUtil.STAR_ATLAS));
    }
}
