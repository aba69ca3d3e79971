/*
 * Drives clip playback through Lua calls and reads the result off the node's scale and the
 * fixture's error list. Clip builds one-second clips that scale a node from 1 to a given size, so
 * the scale after a step tells which clip ran and how far.
 */
using System.Numerics;

namespace Client.Tests.ui;

/// <summary>The action component's clip side as scripts drive it, through the helpers with a root and with the cached root.</summary>
public class PlayActionComTests
{
    static NodeClipData Clip(string name, float to) => new()
    {
        Name = name,
        Curves = [new() { Property = NodeProperty.Scale, Keys = [new(0, Vector4.One), new(1, new Vector4(to, to, 1, 0))] }],
    };

    [Fact]
    public void Play_animation_plays_the_named_clip_or_the_default_one_and_says_when_there_is_no_clip_player()
    {
        using var f = new UIToolkitFixture();
        var badge = UIBuild.Node("Badge", f.Win);
        var player = badge.Owner.AddComponent<ClipPlayer>();
        player.Clips.AddRange([Clip("pulse", 2), Clip("pop", 3)]);
        player.PlayOnActivate = false;
        badge.Owner.AddComponent<PlayActionCom>();
        UIBuild.Node("Plain", f.Win).Owner.AddComponent<PlayActionCom>();

        f.Eval("UIUtil.PlayAnimation(win, 'pop', 'Badge')");
        // Halfway from 1 to 3 the scale is 2. The end of pulse is 2 as well, which is why the
        // current clip's name is checked separately below.
        f.Step(0.5f);
        Assert.Equal(2, badge.LocalScale.X, 3);
        f.Eval("UIUtilGood.SetCurTransform(win) UIUtilGood.PlayAnimation('', 'Badge')");
        Assert.Equal("pulse", player.Current?.Name);
        f.Step(1f);
        Assert.Equal(2, badge.LocalScale.X, 3);
        Assert.False(player.IsPlaying);
        Assert.Empty(f.Errors);

        f.Eval("UIUtil.PlayAnimation(win, 'pop', 'Plain')");
        Assert.Equal(["Animation not exist！！！"], f.Errors);
    }
}
