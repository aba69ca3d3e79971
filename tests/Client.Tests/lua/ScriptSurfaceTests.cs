/*
 * Builds one scene holding a component of many registered engine types, hands it to a Lua state
 * and lets small scripts read and change it. Each row of Uses goes through Run, which checks that
 * the type names are globals, calls Build, steps the host once, sets the globals root and icon,
 * and evaluates the script. The node names in Build are the paths the scripts look up, so the two
 * must change together. Tweens have a test of their own, since they need many steps between two
 * scripts.
 */
using System.Numerics;

namespace Client.Tests.lua;

/// <summary>
/// The engine objects that native code hands to scripts, used from a real Lua state: each is reached
/// under its own type name and its members do from Lua what they do natively.
/// </summary>
public class ScriptSurfaceTests
{
    /// <summary>A screen-space canvas whose children each carry the component of one registered type.</summary>
    static UINode Build()
    {
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        // The cast holds because the object was created with a UINode as its node.
        var root = (UINode)canvas.Node;
        root.SizeDelta = new Vector2(1280, 720);
        // Creates a sized UI node under the given parent; callers reach its object through Owner
        // to add components. The default size is 100 by 40, and the position is left as created.
        UINode Child(string name, Node parent, float w = 100, float h = 40)
        {
            var n = (UINode)new SceneObject(name, new UINode(), parent).Node;
            n.SizeDelta = new Vector2(w, h);
            return n;
        }
        Child("image", root).Owner.AddComponent<UIImage>();
        // The script narrows UvRect to half the width, so the native size becomes 64 * 0.5 = 32 by
        // 32.
        Child("raw", root).Owner.AddComponent<UIRawImage>().Texture = Texture.Solid(64, 32, Color.White, "photo");
        // The image shares the button's object because the script reads the button's state colour
        // from it: a disabled button must turn the image's Tint to DisabledColor.
        var button = Child("button", root).Owner;
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>();
        Child("group", root).Owner.AddComponent<UIToggleGroup>();
        Child("toggle_a", root).Owner.AddComponent<UIToggle>();
        Child("toggle_b", root).Owner.AddComponent<UIToggle>();
        Child("slider", root).Owner.AddComponent<UISlider>();
        var input = Child("input", root);
        Child("text", input).Owner.AddComponent<UIText>();
        // The text node has to exist before it is looked up here. The script expects the field to
        // copy its text, cut to four characters, into this widget.
        input.Owner.AddComponent<UIInputField>().TextWidget = input.Find("text")!.Owner.GetComponent<UIText>();
        var panel = Child("panel", root);
        panel.Owner.AddComponent<UICanvasGroup>();
        // This button has no canvas group of its own, so when it stops being interactable the
        // cause is the group on its parent panel.
        Child("inside", panel).Owner.AddComponent<UIButton>();
        var scroll = Child("scroll", root, 100, 100);
        // No viewport is assigned, and the script expects Viewport to be the scroll node itself.
        scroll.Owner.AddComponent<UIScrollView>().Content = Child("content", scroll, 100, 400);
        // All three groups get equal children, 50 by 20 in a 300 by 300 box, so the expected
        // offsets follow from the layout. Row: width 50 + spacing 10 = 60 between a and b. Column:
        // height 20 + spacing 5 = 25. The grid steps by its cells and not by the children's width:
        // from a to c is 200, two columns of 100.
        foreach (var (name, layout) in new[] { ("row", typeof(UIHorizontalLayout)), ("column", typeof(UIVerticalLayout)), ("grid", typeof(UIGridLayout)) })
        {
            var group = Child(name, root, 300, 300);
            group.Owner.AddComponent(layout);
            Child("a", group, 50, 20);
            Child("b", group, 50, 20);
            Child("c", group, 50, 20);
        }
        new SceneObject("hero", null, root).AddComponent<SpriteRenderer>();
        // Set before the first step, so that the particle count the script reads after Emit(12) is
        // exactly 12, with none from the emitter's own playing.
        new SceneObject("fx", null, root).AddComponent<ParticleEmitter>().PlayOnActivate = false;
        return root;
    }

    /// <summary>
    /// Runs one script against a new scene and returns its results. The fixture is disposed on
    /// return, so the scripts give back numbers, strings and booleans and no engine objects.
    /// </summary>
    static object[] Run(string types, string lua)
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The first column of Uses doubles as a list: "UIToggle and UIToggleGroup" is split into
        // two names, and each must be a global that is not nil.
        foreach (var type in types.Split(" and "))
            Assert.True((bool)f.Eval($"return {type} ~= nil")[0], type + " is not a script global");
        var root = Build();
        // The step lets layouts run before the script does. The grid script depends on it: it
        // reads the Y of grid/a before it changes anything and expects 100, though Build sets no
        // position.
        f.Host.Step();
        var interpreter = f.Lua.luaenv!.Interpreter;
        interpreter["root"] = root;
        // The sprite covers 24 by 12 of a 48 by 24 texture, so a native size of 24 shows that the
        // sprite's rect is used and not the texture's width.
        interpreter["icon"] = new Sprite(Texture.Solid(48, 24, Color.White, "icons"), new Rect(8, 0, 24, 12), name: "icon_sword");
        // The helper is put in front of the script in the same chunk, as a local would not be
        // visible to a separate Eval. It finds a component by its type name given as a string.
        return f.Eval("local function get(path, type) return root:Find(path).Owner:GetComponent(type) end\n" + lua);
    }

    /// <summary>
    /// Each row holds the type names, a script and the values it must return, with integers as long
    /// and Lua floats as double. Several rows set a value out of range to show that the native
    /// setter still applies: FillAmount 1.5 becomes 1, Alpha 3 becomes 1, and slider value 3.6
    /// rounds to 4, which is 0.40 of the maximum 10. In the toggle row, switching b on makes it the
    /// active one; AllowSwitchOff is set before SetAllOff, and then none is on.
    /// </summary>
    public static TheoryData<string, string, object[]> Uses() => new()
    {
        { "UIImage", """
            local image = get('image', 'UIImage')
            image.Sprite = icon
            image.FillAmount = 1.5
            image:SetNativeSize()
            return image.Sprite.Name, image.FillAmount, root:Find('image').Width
            """, ["icon_sword", 1.0, 24.0] },
        { "UIRawImage", """
            local raw = get('raw', 'UIRawImage')
            raw.UvRect = Rect(0, 0, 0.5, 1)
            raw:SetNativeSize()
            return raw.Texture.Name, raw.UvRect.Width, root:Find('raw').Width, root:Find('raw').Height
            """, ["photo", 0.5, 32.0, 32.0] },
        { "UIButton", """
            local button = get('button', 'UIButton')
            button.DisabledColor = Color(1, 0, 0, 1)
            button.Interactable = false
            return button.IsInteractable, get('button', 'UIImage').Tint.R, get('button', 'UIImage').Tint.G
            """, [false, 1.0, 0.0] },
        { "UIToggle and UIToggleGroup", """
            local group, a, b = get('group', 'UIToggleGroup'), get('toggle_a', 'UIToggle'), get('toggle_b', 'UIToggle')
            a.Group = group
            b.Group = group
            a.IsOn = true
            b.IsOn = true
            local first = group.ActiveToggle.Name
            group.AllowSwitchOff = true
            group:SetAllOff()
            return first, a.IsOn, group.AnyOn, group.Toggles.Count
            """, ["toggle_b", false, false, 2L] },
        { "UISlider", """
            local slider = get('slider', 'UISlider')
            slider.MaxValue = 10
            slider.WholeNumbers = true
            slider.Value = 3.6
            return slider.Value, string.format('%.2f', slider.NormalizedValue)
            """, [4.0, "0.40"] },
        { "UIInputField", """
            local input = get('input', 'UIInputField')
            input.CharacterLimit = 4
            input.Text = '勇者之剑出鞘'
            return input.Text, get('input/text', 'UIText').Text
            """, ["勇者之剑", "勇者之剑"] },
        { "UICanvasGroup", """
            local panel = get('panel', 'UICanvasGroup')
            panel.Alpha = 3
            panel.Interactable = false
            return panel.Alpha, get('panel/inside', 'UIButton').IsInteractable, UICanvasGroup.IsInteractable(root:Find('panel/inside'))
            """, [1.0, false, false] },
        { "UIScrollView", """
            local scroll = get('scroll', 'UIScrollView')
            scroll.Inertia = false
            return scroll.Vertical, scroll.Horizontal, scroll.Content.Name, scroll.Viewport.Name, scroll.Inertia
            """, [true, false, "content", "scroll", false] },
        { "UIHorizontalLayout", """
            local row = get('row', 'UIHorizontalLayout')
            row.Spacing = 10
            row:SetLayoutHorizontal()
            return root:Find('row/b').LocalPosition.X - root:Find('row/a').LocalPosition.X
            """, [60.0] },
        { "UIVerticalLayout", """
            local column = get('column', 'UIVerticalLayout')
            column.Spacing = 5
            column:SetLayoutVertical()
            return root:Find('column/a').LocalPosition.Y - root:Find('column/b').LocalPosition.Y
            """, [25.0] },
        { "UIGridLayout", """
            local grid, a = get('grid', 'UIGridLayout'), root:Find('grid/a')
            local top = a.LocalPosition.Y
            grid.ChildAlignment = UIAlignment.MiddleCenter
            grid:SetLayoutVertical()
            return top, a.LocalPosition.Y, root:Find('grid/c').LocalPosition.X - a.LocalPosition.X
            """, [100.0, 0.0, 200.0] },
        { "Sprite and SpriteRenderer", """
            local hero = get('hero', 'SpriteRenderer')
            hero.Sprite = icon
            hero.SortingOrder = 7
            hero.FlipX = true
            return hero.Sprite.Rect.Width, icon.Texture.Name, hero.SortingOrder, hero.FlipX
            """, [24.0, "icons", 7L, true] },
        { "ParticleEmitter", """
            local fx = get('fx', 'ParticleEmitter')
            fx.Looping = false
            fx:Emit(12)
            local emitted = fx.ParticleCount
            fx:Stop(true)
            return emitted, fx.ParticleCount, fx.IsEmitting
            """, [12L, 0L, false] },
        { "TABLE_TYPE and LANGUAGE_TYPE", """
            return TABLE_TYPE.qa:ToString(), LanguageUtil.cur_type:ToString(), LANGUAGE_TYPE.vn == LANGUAGE_TYPE.vn
            """, ["qa", "en", true] },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_registered_engine_type_works_from_lua(string type, string lua, object[] expected)
    {
        Assert.Equal(expected, Run(type, lua));
    }

    [Fact]
    public void Tweens_and_sequences_handed_to_scripts_pause_resume_and_call_script_functions_when_done()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var hero = new SceneObject("hero").Node;
        var interpreter = f.Lua.luaenv!.Interpreter;
        interpreter["move"] = Tweens.MoveLocal(hero, new Vector3(10, 0, 0), 1f);
        interpreter["sequence"] = Tweens.NewSequence(hero);
        // done and paused are globals because a later Eval reads them. The pause is sampled before
        // Resume, as the tween would be playing again by the end of the script.
        f.Eval("""
            done = {}
            move:Pause()
            paused = not move.IsPlaying
            move:Resume()
            move:WhenDone(function() done[#done + 1] = 'move' end)
            sequence:Wait(0.5):WhenDone(function() done[#done + 1] = 'sequence' end)
            """);
        // Forty steps of 1/30 s make about 1.33 s, enough for both the 0.5 s wait and the 1 s
        // move. The wait ends first, which fixes the order "sequence", "move" in the results.
        for (int i = 0; i < 40; i++) f.Host.Step(1 / 30f);

        Assert.Equal(new object[] { true, 2L, "sequence", "move", false, true }, f.Eval("return paused, #done, done[1], done[2], move.IsAlive, Tween ~= nil and TweenSequence ~= nil"));
        Assert.Equal(new Vector3(10, 0, 0), hero.LocalPosition);
    }
}
