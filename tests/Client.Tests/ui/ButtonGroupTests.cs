/*
 * Tests tab groups by clicking at screen positions or calling the group, then reading which looks
 * and pages are active. Tabs builds the object tree that ButtonGroupCom works on and records each
 * index reported through onchoose. Indexes passed to the group and to Click start at 1, while the
 * lists inside Tabs start at 0. Each test makes its own ComFixture, which supplies the nodes, the
 * pointer and the host.
 */
using System.Numerics;

namespace Client.Tests.ui;

public class ButtonGroupTests
{
    /// <summary>A tab group of n buttons side by side, each with a chosen and a normal look at the same place, and a page each.</summary>
    sealed class Tabs
    {
        public readonly ButtonGroupCom Group;
        public readonly List<SceneObject> Chosen = new(), Normal = new(), Pages = new();
        public readonly List<int> Told = new();
        public readonly UINode[] Spots;

        public Tabs(ComFixture f, int n, Action<ButtonGroupCom>? configure = null, int built = -1)
        {
            var root = f.Node("tabs", Vector2.Zero, new Vector2(800, 100));
            // Kept inactive while it is built, so the component first comes alive at the end, with
            // its children, total, targets and the caller's settings in place.
            root.Owner.SetActive(false);
            var choose = f.Node("choose", Vector2.Zero, new Vector2(800, 100), root);
            var normal = f.Node("normal", Vector2.Zero, new Vector2(800, 100), root);
            // Leaving built at -1 makes as many buttons as the group is told to expect; a smaller
            // number gives a template that falls short.
            if (built < 0) built = n;
            Spots = new UINode[built];
            for (int i = 0; i < built; i++)
            {
                // Buttons are 150 apart and 100 wide, so they never overlap: the first three are
                // centred at x -300, -150 and 0.
                var at = new Vector2(-300 + i * 150, 0);
                foreach (var (parent, list) in new[] { (choose, Chosen), (normal, Normal) })
                {
                    var look = f.Panel("tab" + (i + 1), at, new Vector2(100, 60), parent);
                    look.Owner.AddComponent<UIButton>();
                    f.Node("Badge", Vector2.Zero, new Vector2(10, 10), look).Owner.SetActive(false);
                    list.Add(look.Owner);
                    // The normal look is written last and stays, but both looks share one place,
                    // so a click there hits whichever is active.
                    Spots[i] = look;
                }
                Pages.Add(f.Node("page" + (i + 1), new Vector2(0, -200), new Vector2(400, 200)).Owner);
            }
            Group = root.Owner.AddComponent<ButtonGroupCom>();
            Group.total = n;
            Group.target_list.AddRange(Pages);
            Group.onchoose = Told.Add;
            configure?.Invoke(Group);
            root.Owner.SetActive(true);
        }

        public void Click(ComFixture f, int index)
        {
            // A click is a press and a release at the same point.
            var at = ComFixture.CentreOf(Spots[index - 1]);
            f.Pointer(at, true);
            f.Pointer(at, false);
        }

        /// <summary>
        /// One letter per button: B for both looks active, C for chosen only, n for normal only and
        /// - for neither. "nCn" is three buttons with the second chosen.
        /// </summary>
        public string Looks => string.Concat(Enumerable.Range(0, Chosen.Count).Select(i =>
            Chosen[i].ActiveSelf && Normal[i].ActiveSelf ? "B" : Chosen[i].ActiveSelf ? "C" : Normal[i].ActiveSelf ? "n" : "-"));
        public string ShownPages => string.Concat(Pages.Select(p => p.ActiveSelf ? "P" : "-"));
    }

    [Fact]
    public void Clicking_a_tab_tells_the_script_and_shows_its_chosen_look_and_page()
    {
        using var f = new ComFixture();
        var tabs = new Tabs(f, 3);
        tabs.Group.SetIndex(1);
        tabs.Click(f, 2);
        // SetIndex(1) is missing from the list: a choice made by code does not call onchoose, a
        // click does.
        Assert.Equal(new[] { 2 }, tabs.Told);
        Assert.Equal(2, tabs.Group.cur_index);
        Assert.Equal("nCn", tabs.Looks);
        Assert.Equal("-P-", tabs.ShownPages);
        tabs.Click(f, 2); // repeat off: the chosen tab again changes nothing
        Assert.Equal(new[] { 2 }, tabs.Told);
    }

    [Fact]
    public void Repeat_tells_again_and_exchange_off_clears_the_choice_with_the_same_index()
    {
        using var f = new ComFixture();
        var repeat = new Tabs(f, 3, g => g.repeat = true);
        repeat.Click(f, 3);
        repeat.Click(f, 3);
        Assert.Equal(new[] { 3, 3 }, repeat.Told);
        Assert.Equal("nnC", repeat.Looks);
        // The second group is built at the same position, so the first must be gone before clicks
        // are aimed there.
        repeat.Group.SceneObject.Destroy();
        f.Host.Step();

        var off = new Tabs(f, 3, g => g.AllowExchangeOff = true);
        off.Click(f, 1);
        off.Click(f, 1);
        // The click that clears the choice still reports index 1, so the script has to read
        // cur_index, now -1, to tell the two apart.
        Assert.Equal(new[] { 1, 1 }, off.Told);
        Assert.Equal(-1, off.Group.cur_index);
        Assert.Equal("nnn", off.Looks);
    }

    [Fact]
    public void A_limit_shows_the_first_buttons_in_one_look_each_and_indexes_outside_are_refused()
    {
        using var f = new ComFixture();
        var tabs = new Tabs(f, 4, g => g.total_limit = 2);
        Assert.Equal("BB--", tabs.Looks); // before any choice both looks of a shown button are as the template has them
        tabs.Group.SetIndex(2);
        Assert.Equal("nC--", tabs.Looks);
        tabs.Group.SetLimitShow(3);
        Assert.Equal("nCn-", tabs.Looks);
        // The chosen second button falls outside the limit, so its page is hidden with it, yet
        // cur_index stays 2 as checked below.
        tabs.Group.SetLimitShow(1);
        Assert.Equal("n---", tabs.Looks);
        Assert.Equal("----", tabs.ShownPages);

        using var log = new common.LogCapture();
        // With four buttons the valid indexes are 1 to 4. Each of these three logs one error and
        // leaves the choice alone.
        foreach (var bad in new[] { 0, 5, -3 }) tabs.Group.SetIndex(bad);
        Assert.Equal(2, tabs.Group.cur_index);
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));

        tabs.Group.SetBadge(1, true);
        Assert.True(tabs.Chosen[0].Node.Find("Badge")!.Owner.ActiveSelf);
        Assert.True(tabs.Normal[0].Node.Find("Badge")!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_template_with_fewer_buttons_than_asked_or_no_chosen_looks_keeps_working()
    {
        using var f = new ComFixture();
        using var log = new common.LogCapture();
        var tabs = new Tabs(f, 4, built: 2);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("4 buttons asked"));
        tabs.Click(f, 2);
        Assert.Equal("nC", tabs.Looks);
        // Within the total of 4 but beyond the two buttons that exist, so the choice stays at 2.
        tabs.Group.SetIndex(4);
        Assert.Equal(2, tabs.Group.cur_index);

        // Has no children at all: it logs the missing node when added, and the calls below must
        // then pass without throwing.
        var bare = f.Node("bare", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<ButtonGroupCom>();
        Assert.True(log.Has("ButtonGroupCom 选中节点为空，当前节点：Canvas/bare", LogLevel.Error));
        bare.SetIndex(1);
        bare.SetLimitShow(1);
        bare.ClearChosen();
    }

    [Fact]
    public void The_choose_marker_moves_onto_the_chosen_button_over_or_under_its_parts()
    {
        using var f = new ComFixture();
        SceneObject? marker = null;
        var tabs = new Tabs(f, 3, g =>
        {
            g.type = BUTTONGROUPTYPE.CHOOSE;
            // Starts far from the buttons, so the zero local position checked later shows that it
            // was really moved.
            marker = f.Node("marker", new Vector2(500, 500), new Vector2(20, 20)).Owner;
            g.choose = marker.Node;
        });
        foreach (var look in tabs.Normal) look.SetActive(false); // this type has chosen looks only
        tabs.Click(f, 3);
        Assert.Same(tabs.Chosen[2].Node, marker!.Node.Parent);
        Assert.Equal(Vector3.Zero, marker.Node.LocalPosition);
        // The last sibling is drawn over the button's other parts. BOTTOM makes it the first,
        // index 0, and so under them.
        Assert.Equal(tabs.Chosen[2].Node.ChildCount - 1, marker.Node.GetSiblingIndex());
        tabs.Group.choose_type = BUTTONGROUPCHOOSETYPE.BOTTOM;
        tabs.Group.SetIndex(1);
        Assert.Same(tabs.Chosen[0].Node, marker.Node.Parent);
        Assert.Equal(0, marker.Node.GetSiblingIndex());
    }
}
