
/*
 * Drives the UI from Lua and checks the scene nodes it leaves behind. Each test creates its own
 * UIToolkitFixture, builds nodes in C#, runs a script through f.Eval, moves time on with f.Step
 * and reads the nodes back. Manager prepares the layer roots for the window test, and Tips builds
 * a tip root with a hidden template for the three tip tests. Scripts assign Lua globals, so a
 * later Eval in the same test can read what an earlier one made.
 */
namespace Client.Tests.ui;

/// <summary>Windows loaded into layer roots, their render orders, and the floating tips, from Lua.</summary>
public class WindowScriptTests
{
    /// <summary>
    /// SortingOrder starts at 2 and no sorting layer is given, so any layer seen later on this
    /// canvas was not read from the template.
    /// </summary>
    const string Window = """
    { "format": 1, "root": { "name": "Settings",
        "node": { "type": "Engine.UI.UINode", "fields": { "SizeDelta": [400, 300] } },
        "components": [ { "type": "Engine.UI.UICanvas", "fields": { "OverrideSorting": true, "SortingOrder": 2 } } ],
        "children": [ { "name": "Title", "node": { "type": "Engine.UI.UINode" }, "components": [ { "type": "Engine.UI.UIText", "fields": { "Text": "" } } ] } ] } }
    """;

    /// <summary>A UI root with layer roots 0..2 (layer 2 in sorting layer 5) and a manager, as the start scene has.</summary>
    static UIManager Manager(UIToolkitFixture f)
    {
        var root = new SceneObject("UIRoot", new UINode());
        var manager = root.AddComponent<UIManager>();
        for (int i = 0; i < 3; i++)
        {
            // The position in uirootlist is the layer number that scripts pass, so the roots must
            // be added in the order 0, 1, 2.
            var layer = UIBuild.Stretch("Layer" + i, root.Node);
            // Only layer 2 differs from 0, so a window canvas that reads 5 must have taken it from
            // this root.
            layer.Owner.AddComponent<UICanvas>().SortingLayer = i == 2 ? 5 : 0;
            manager.uirootlist.Add(layer);
        }
        f.Host.Step(0.02f);
        return manager;
    }

    /// <summary>
    /// The first half loads a window and a badge without errors; the second makes three loads fail.
    /// The error list is checked between them because the failures fill it on purpose.
    /// </summary>
    [Fact]
    public void Windows_load_into_their_layer_root_and_take_that_layers_sorting()
    {
        using var f = new UIToolkitFixture();
        f.AddTemplate("res/prefab/ui/settings", Window);
        f.AddTemplate("res/prefab/common/badge", """{ "format": 1, "root": { "name": "Badge" } }""");
        f.OpenBundles();
        var manager = Manager(f);
        // LoadUI finds '/settings' under res/prefab/ui, while LoadPrefabInTrans finds
        // 'common/badge' under res/prefab. The variables are global so that "return top" can read
        // one afterwards.
        f.Eval("""
            win2 = UIManager.Instance:LoadUI('/settings', 2)
            UIUtil.SetText(win2.Node, 'Settings', 'Title')
            top = UIManager.AdjustRenderOrder(win2.Node, 2, 10, true, true)
            badge = UIManager.Instance:LoadPrefabInTrans('common/badge', win2.Node)
            UIManager.Instance:AddGoToDict('settings', win2)
            UIManager.Instance:AddGoToDict('settings', badge)
            """);
        var win = manager.GetRoot(2)!.Find("Settings(Clone)")!;
        Assert.Equal("Settings", win.Find("Title")!.Owner.GetComponent<UIText>()!.Text);
        var canvas = win.Owner.GetComponent<UICanvas>()!;
        // The canvas takes sorting layer 5 from its root, and its order goes from 2 to 12 with the
        // 10 asked for. Lua integers arrive as long, hence 12L.
        Assert.Equal((5, 12, 12L), (canvas.SortingLayer, canvas.SortingOrder, f.Eval("return top")));
        Assert.Equal("Badge(Clone)", win.GetChild(win.ChildCount - 1).Name);
        Assert.Equal("Badge(Clone)", manager.go_dict["settings"].Name); // a key given twice is replaced
        Assert.Empty(f.Errors);

        // An unknown template, a layer outside 0 to 2 and a nil node each return nil and log an
        // error; none of them raises a Lua error.
        f.Eval("""
            missing = UIManager.Instance:LoadUI('/nope', 0)
            nolayer = UIManager.Instance:LoadPrefabInID('common/badge', 9)
            nonode = UIManager.Instance:LoadPrefabInTrans('common/badge', nil)
            """);
        Assert.Equal(new object?[] { null, null, null }, f.Lua.Eval("return missing, nolayer, nonode"));
        // Only the start is compared, because the text after "lua:" depends on the calling script.
        Assert.Contains(f.Errors, e => e.StartsWith("UIManager.LoadUI:go is null  path:/nope, \nlua:", StringComparison.Ordinal));
        Assert.Contains("UIManager: no UI layer 9 (there are 3)", f.Errors);
        Assert.Contains("UIManager.LoadPrefabInTrans: no node to load into, path = common/badge", f.Errors);

        // The badge replaced the window under the 'settings' key, so the badge is the object that
        // clearing must remove from the window.
        f.Eval("UIManager.Instance:ClearGoDict(true)");
        f.Host.Step(0.02f);
        Assert.True(manager.go_dict.Count == 0 && win.Find("Badge(Clone)") == null);
    }

    /// <summary>A tips root with its template: "content" text, canvas group; reward children too.</summary>
    internal static T Tips<T>(UIToolkitFixture f) where T : TipsBase, new()
    {
        // The template becomes child 0 of this root, so the first tip made from it is child 1. It
        // is set inactive below so that searches for active children pass over it.
        var root = UIBuild.Stretch(typeof(T).Name, f.Win);
        var tips = root.Owner.AddComponent<T>();
        var tmp = UIBuild.Node("Tip", root);
        tmp.Owner.AddComponent<UICanvasGroup>();
        UIBuild.Text(UIBuild.Node("content", tmp), "", 20, Engine.Color.White);
        foreach (var icon in new[] { "daoju", "fuwen" }) UIBuild.Image(UIBuild.Node(icon, tmp), Engine.Color.White);
        UIBuild.Text(UIBuild.Node("heroname", tmp), "", 20, Engine.Color.White).AddComponent<Gradient>();
        UIBuild.Text(UIBuild.Node("des2", tmp), "", 20, Engine.Color.White);
        tmp.Owner.SetActive(false);
        tips.tmp = tmp.Owner;
        return tips;
    }

    /// <summary>
    /// With no TipTurns above the root, the three tips are all on screen at once. After 2.1 seconds
    /// they are idle in creation order, so 'again' takes all[0] and no fourth object is made.
    /// </summary>
    [Fact]
    public void Tips_rise_and_fade_and_their_objects_are_reused_in_the_order_they_became_idle()
    {
        using var f = new UIToolkitFixture();
        var tips = Tips<TipsCom>(f);
        f.Eval("for i = 1, 3 do UIUtil.Tips('tip ' .. i) end");
        Assert.Equal(3, tips.all.Count(t => t.ActiveSelf));
        f.Step(2.1f);
        Assert.Empty(f.Errors);
        Assert.Equal(tips.all, tips.free_list);
        Assert.Equal(600f, ((UINode)tips.all[0].Node).AnchoredPosition.Y, 1);
        f.Eval("UIUtil.Tips('again')");
        Assert.Equal("again", tips.all[0].Node.Find("content")!.Owner.GetComponent<UIText>()!.Text);
        Assert.Equal(3, tips.all.Count);

        // destroyed, the tips under way stop with it
        f.Eval("UIUtil.Tips('one more')");
        ((Component)tips).Destroy();
        // 'one more' was given all[1], the next idle object. Its position is sampled after this
        // short step and must be the same half a second later, with no tween left running.
        f.Step(0.1f);
        var at = ((UINode)tips.all[1].Node).AnchoredPosition;
        f.Step(0.5f);
        Assert.Equal((0, at), (Tweens.Count, ((UINode)tips.all[1].Node).AnchoredPosition));
    }

    [Fact]
    public void Tips_under_a_holder_of_turns_show_one_at_a_time_in_the_order_asked_across_both_kinds()
    {
        using var f = new UIToolkitFixture();
        // The holder sits on the parent of both tip roots, which is how the two kinds come to
        // share one queue.
        f.Win.Owner.AddComponent<TipTurns>();
        var tips = Tips<TipsCom>(f);
        var rewards = Tips<TipsComReward>(f);
        string Text(Node tip, string path) => tip.Find(path)!.Owner.GetComponent<UIText>()!.Text;
        // Floating tips are read from their own list, reward tips from the root's children, where
        // the inactive template is filtered out.
        List<string> Shown() => tips.all.Where(t => t.ActiveSelf).Select(t => Text(t.Node, "content"))
            .Concat(rewards.Node.Children.Where(n => n.Owner.ActiveSelf).Select(n => Text(n, "heroname"))).ToList();

        // Each 2.1 second step ends one tip and starts the next, whichever kind it is.
        f.Eval("UIUtil.Tips('one') UIUtil.TipsReward('Mage', 1, 5, 'ff0000_0000ff') UIUtil.Tips('two')");
        Assert.Equal(["one"], Shown());
        f.Step(2.1f);
        Assert.Equal(["Mage"], Shown());
        f.Step(2.1f);
        Assert.Equal(["two"], Shown());
        f.Step(2.1f);
        Assert.Empty(Shown());

        // taken back on a restart, the floating tips on screen and waiting go idle; the reward tip behind them starts
        f.Eval("UIUtil.Tips('a') UIUtil.Tips('b') UIUtil.TipsReward('Archer', 1, 2, 'ff0000_0000ff')");
        // This is the static method of TipsCom; the test above needs a cast to reach the
        // component's own Destroy. No step follows, so 'Archer' has to start within this call.
        TipsCom.Destroy();
        Assert.Equal(["Archer"], Shown());
        Assert.Equal(tips.all.ToHashSet(), tips.free_list.ToHashSet());
        f.Step(2.1f);
        Assert.Empty(Shown());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Type 1 shows the hero name. Two colours joined by an underscore set the gradient's top and
    /// bottom, while a single colour switches the gradient off and wraps the name in a colour tag.
    /// </summary>
    [Fact]
    public void Reward_tips_show_a_hero_in_a_gradient_or_a_colour_and_an_unknown_type_shows_nothing()
    {
        using var f = new UIToolkitFixture();
        var tips = Tips<TipsComReward>(f);
        f.Eval("UIUtil.TipsReward('Mage', 1, 5, 'ff0000_0000ff')");
        // The same object serves all three calls, since each earlier tip has gone idle by then, so
        // tip and gradient stay valid.
        var tip = tips.tmp!.Node.Parent!.GetChild(1);
        string Text(string path) => tip.Find(path)!.Owner.GetComponent<UIText>()!.Text;
        var gradient = tip.Find("heroname")!.Owner.GetComponent<Gradient>()!;
        Assert.Equal(("Mage", "x5", true), (Text("heroname"), Text("des2"), gradient.Enabled));
        Assert.Equal((new Engine.Color(1, 0, 0), new Engine.Color(0, 0, 1)), (gradient.topColor, gradient.bottomColor));
        Assert.Equal([false, false, true], new[] { "daoju", "fuwen", "heroname" }.Select(p => tip.Find(p)!.Owner.ActiveSelf));
        f.Step(2.1f);

        f.Eval("UIUtil.TipsReward('Archer', 1, 2, '00ff00')");
        Assert.Equal(("<color=#00ff00>Archer</color>", false), (Text("heroname"), gradient.Enabled));
        f.Step(2.1f);

        // Type 7 matches nothing: the tip stays hidden and still reads "x2" from the previous
        // call, not "x9".
        f.Eval("UIUtil.TipsReward('Archer', 7, 9, '00ff00')");
        Assert.False(tip.Owner.ActiveSelf);
        Assert.Equal("x2", Text("des2"));
    }

    [Fact]
    public void Chat_rows_size_their_bubble_from_the_texts_preferred_height()
    {
        using var f = new UIToolkitFixture();
        var row = UIBuild.Node("Row", f.Win);
        foreach (var side in new[] { "left", "right" })
        {
            var image = UIBuild.Node("Image", UIBuild.Node(side, row));
            var text = UIBuild.Text(UIBuild.Node("Text", image), "", 24, Engine.Color.White);
            text.HorizontalOverflow = HorizontalOverflow.Wrap;
            text.UINode.SizeDelta = new System.Numerics.Vector2(280, 0);
            UIBuild.Node("meme", image.Parent!);
        }
        f.Set("row", row);
        // A probe of the same font size supplies the line height, so the expected sizes don't
        // depend on the font's metrics.
        var line = UIBuild.Text(UIBuild.Node("Probe", f.Win), "", 24, Engine.Color.White).LineHeight;
        var height = Convert.ToSingle(f.Eval("return ChatHelper.InitChat(row, true, 'hello')"), System.Globalization.CultureInfo.InvariantCulture);
        // The bubble is the text height plus 30 and the row adds 45, but the row never goes below
        // 90 + 45 = 135. A line of 28 gives 58 and so 135; a line of 70 gives 100 and so 145.
        var expected = line + 30 < 90 ? 135 : line + 30 + 45;
        Assert.Equal(expected, height, 1);
        Assert.Equal((false, true), (row.Find("right")!.Owner.ActiveSelf, row.Find("left")!.Owner.ActiveSelf));
        // The minimum applies to the row alone; the bubble keeps its real height.
        Assert.Equal(new System.Numerics.Vector2(314, line + 30), ((UINode)row.Find("left/Image")!).SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(775, expected), ((UINode)row).SizeDelta);
    }
}
