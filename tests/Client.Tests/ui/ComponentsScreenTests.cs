/*
 * Opens the sample's components page from its Lua files, drives it with pointer input and checks
 * the resulting nodes from C#. Show builds the canvas, the UI manager and its layer, hands the two
 * script modules to the fixture and returns the page. Press runs a single frame with the button up
 * or down, so clicks and drags are sequences of Press calls.
 */
using System.Numerics;
using Client.Tests.lua;

namespace Client.Tests.ui;

/// <summary>The sample game's components page, run from its own script over the real Lua state and the event system.</summary>
public class ComponentsScreenTests
{
    /// <summary>The page shown from its script under a UI manager's first layer, a quarter second on.</summary>
    static Node Show(LuaFixture f)
    {
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        var layer = UIBuild.Stretch("Layer0", canvas.Node);
        // The layer is registered with the manager before the script runs, and the page is looked
        // up beneath this same layer afterwards.
        canvas.AddComponent<UIManager>().uirootlist.Add(layer);
        string Sample(string module) => File.ReadAllText(Path.Combine(LuaFixture.SampleContent(), "lua", module + ".lua"));
        f.StartWith(("UI/components_screen", Sample("UI/components_screen")), ("UI/kit", Sample("UI/kit")));
        f.Eval("require('UI/components_screen').show()");
        f.Host.Step(0.25f);
        Assert.Empty(f.Errors);
        return layer.Find("ComponentsScreen")!;
    }

    [Fact]
    public void The_page_counts_down_switches_tabs_and_moves_the_item_between_slots_by_dragging()
    {
        using var f = new LuaFixture();
        var page = Show(f);
        Assert.Equal("1:2:4", page.Find("Countdown")!.Owner.GetComponent<UIText>()!.Text);
        Assert.Equal("1d  1h", page.Find("Coarse")!.Owner.GetComponent<UIText>()!.Text);
        var tabs = page.Find("Tabs")!;
        Assert.True(tabs.Find("page1")!.Owner.ActiveSelf);

        void Click(UINode n)
        {
            // The centre is taken once, so press and release share a point even if the press
            // changes the node's bounds.
            var at = n.ScreenBounds.Center;
            Press(f, at, true);
            Press(f, at, false);
        }
        Click((UINode)tabs.Find("normal/tab3")!);
        Assert.Equal(new[] { false, false, true }, new[] { 1, 2, 3 }.Select(i => tabs.Find("page" + i)!.Owner.ActiveSelf));

        var item = (UINode)page.Find("Item")!;
        var slotB = (UINode)page.Find("SlotB")!;
        var from = item.ScreenBounds.Center;
        var to = slotB.ScreenBounds.Center;
        Press(f, from, true);
        // The button stays down for eight frames, each an eighth of the way. At i = 8 the pointer
        // is already on the slot's centre, so the release that follows involves no movement.
        for (int i = 1; i <= 8; i++) Press(f, Vector2.Lerp(from, to, i / 8f), true);
        Press(f, to, false);
        Assert.Equal(slotB.Position, item.Position);
        Assert.Contains(f.Lines, l => l.message == "dropped into SlotB");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_sparks_of_the_effect_list_are_cut_at_its_edges_and_a_touch_bursts_where_it_lands()
    {
        using var f = new LuaFixture();
        var page = Show(f);
        var view = (UINode)page.Find("EffectList")!;
        // Inactive emitters are included, so the count of 6 does not depend on which list entries
        // are switched on.
        var sparks = view.Owner.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        Assert.Equal(6, sparks.Count);
        var expected = view.ScreenBounds;
        Assert.All(sparks, e =>
        {
            Assert.Equal(MaterialKind.Additive, e.Material!.Kind);
            Assert.True(e.Material.TryGetWorldClip(out var clip));
            Assert.Equal(expected, clip);
        });

        var burst = page.Find("ClickBurst/Burst")!;
        var at = new Vector2(200, 600);
        Press(f, at, true);
        Press(f, at, false);
        // On this canvas a canvas point is also the world position, so the touch at (200, 600) is
        // compared directly, with z at 0.
        Assert.Equal(new Vector3(at, 0), burst.Position);
        Assert.True(burst.Owner.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.Empty(f.Errors);
    }

    static void Press(LuaFixture f, Vector2 at, bool down)
    {
        var input = f.Host.Loop.Input;
        // BeginFrame comes before the input changes, and Step then runs the frame that sees them.
        // Pointer y counts from the top, hence the flip.
        input.BeginFrame();
        input.MovePointer(new Vector2(at.X, f.Host.Loop.Device.ScreenHeight - at.Y));
        input.SetButton(0, down);
        f.Host.Step();
    }
}
