/*
 * Checks tweens that move a node along way points and tweens that reveal rich text character by
 * character. Path tests step a headless host and read the node's position, and text tests call
 * RichTextReveal directly or collect what the tween hands to its callback.
 */
using System.Numerics;

namespace Engine.Tests;

public class TweenPathAndTextTests
{
    [Fact]
    public void A_path_runs_through_its_way_points_at_constant_speed_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Node.LocalPosition = new Vector3(100, 0, 0);
        var o = new SceneObject("o", null, parent.Node);
        // Way points are world positions, and the path starts where the node stands, at x = 100.
        // It is 20 long, so half the time reaches 110, and the end at 120 is local x = 20 under
        // the parent.
        var points = new[] { new Vector3(110, 0, 0), new Vector3(120, 0, 0) };
        Tweens.FollowPath(o.Node, points, 1f).Eased(EaseCurve.Linear);
        host.Run(0.5f, 0.25f);
        Assert.Equal(110f, o.Node.Position.X, 2);
        host.Run(0.5f, 0.25f);
        Assert.Equal(new Vector3(120, 0, 0), o.Node.Position);
        Assert.Equal(20f, o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_curved_path_bends_through_the_middle_point_and_ends_on_the_last()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var points = new[] { new Vector3(5, 5, 2), new Vector3(10, 0, 4) };
        Tweens.FollowPath(o.Node, points, 1f).Eased(EaseCurve.Linear);
        float nearest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step(1f / 60f);
            nearest = MathF.Min(nearest, Vector3.Distance(o.Node.Position, points[0]));
        }
        // Sixty float steps of 1/60 may add up to slightly less than 1, so an extra step makes
        // sure the tween has ended.
        host.Step(0.1f);
        Assert.InRange(nearest, 0f, 0.2f);
        Assert.Equal(points[1], o.Node.Position);
    }

    [Fact]
    public void A_path_without_way_points_starts_nothing()
    {
        using var host = new HeadlessHost();
        var t = Tweens.FollowPath(new SceneObject("o").Node, Array.Empty<Vector3>(), 1f);
        Assert.False(t.IsAlive);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// After the last visible character the text is dropped but later tags stay, so
    /// "&lt;i&gt;&lt;/i&gt;" remains empty. "&lt;size=2&gt;" and "&lt;x&gt;" do not count as tags:
    /// their characters are visible, which is why three of them give "&lt;si". The emoji is a
    /// surrogate pair and counts once, so it is never split.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>ab</color>cd", 0, "<color=#ff0000></color>")]
    [InlineData("<color=#ff0000>ab</color>cd", 1, "<color=#ff0000>a</color>")]
    [InlineData("<color=#ff0000>ab</color>cd", 3, "<color=#ff0000>ab</color>c")]
    [InlineData("a<b>bc</b><i>d</i>", 2, "a<b>b</b><i></i>")]
    [InlineData("<size=2>x", 3, "<si")]
    [InlineData("1 < 2 <x> 3", 6, "1 < 2 ")]
    [InlineData("你好<color=#00ff00>世界</color>", 3, "你好<color=#00ff00>世</color>")]
    [InlineData("a\U0001F600b", 2, "a\U0001F600")]
    [InlineData("a\U0001F600b", 1, "a")]
    public void A_cut_keeps_every_tag_whole_and_counts_only_visible_characters(string text, int visible, string expected) =>
        Assert.Equal(expected, RichTextReveal.Cut(text, visible, new System.Text.StringBuilder()));

    [Fact]
    public void Visible_characters_leave_out_tags()
    {
        Assert.Equal(4, RichTextReveal.CountVisible("<color=#ff0000>ab</color>cd"));
        Assert.Equal(11, RichTextReveal.CountVisible("1 < 2 <x> 3"));
        Assert.Equal(3, RichTextReveal.CountVisible("a\U0001F600b"));
    }

    [Fact]
    public void A_text_reveal_shows_one_more_visible_character_per_share_of_its_duration()
    {
        using var host = new HeadlessHost();
        var shown = new List<string>();
        int done = 0;
        // Four visible characters over one second make 0.25 seconds each. The four steps must give
        // exactly four callbacks, with no empty text at the start and no repeat at the end.
        Tweens.RevealText("<color=#ff0000>ab</color>cd", 1f, shown.Add).WhenDone(() => done++);
        host.Run(0.25f, 0.25f);
        Assert.Equal("<color=#ff0000>a</color>", shown[^1]);
        host.Run(0.75f, 0.25f);
        Assert.Equal("<color=#ff0000>ab</color>cd", shown[^1]);
        Assert.Equal(4, shown.Count);
        Assert.Equal(1, done);
    }
}
