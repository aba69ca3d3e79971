using Client;
using Client.Desktop;

namespace EndToEnd.Tests;

/// <summary>The sample's two chat windows over one chat room of the local server: the bubbles and the chat panel.</summary>
public sealed class SampleChatTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public SampleChatTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    static Node? Shown(string name)
    {
        var node = UIManager.Instance!.GetRoot(0)!.Find(name);
        return node != null && node.Owner.ActiveInHierarchy ? node : null;
    }

    /// <summary>The bubbles the chat window shows now: sender, text, and whether it stands on the player's side.</summary>
    static List<(string Sender, string Text, bool Mine)> Bubbles()
    {
        var content = Shown("ChatWindow")!.Find("History/content")!;
        return content.Children.Where(r => r.Owner.ActiveSelf).Select(r =>
        {
            var name = r.Find("Name")!.Owner.GetComponent<UIText>()!;
            var text = r.Find("Bubble/Text")!.Owner.GetComponent<EmojiText>()!;
            return (name.Text, text.Text, name.Alignment == UIAlignment.MiddleRight);
        }).ToList();
    }

    [Fact]
    public void A_line_said_in_the_bubbles_or_the_chat_panel_shows_in_both_and_a_line_from_another_player_pulses_the_new_badge()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null && ChatSDK.Instance.IsInit);
        var button = world.FirstScreen!.Find("ChatWindow")!;
        var badge = button.Find("Badge(Clone)")!;
        Assert.False(badge.Owner.ActiveSelf);

        var heard = new List<string>();
        var peer = new ChatRoomHost(heard.Add);
        peer.UnityCallRString("""{"OP":"init","room":"world","name":"peer"}""");
        world.Pump(() => peer.Joined);
        peer.UnityCallRString("""{"OP":"send","text":"hello [smile]"}""");
        world.Pump(() => badge.Owner.ActiveSelf);
        Assert.Equal("pulse", badge.Owner.GetComponent<ClipPlayer>()!.Current?.Name);
        world.Run(0.2f);
        Assert.True(badge.LocalScale.X > 1.1f, $"the badge does not pulse: {badge.LocalScale}");

        // the bubbles: the room's line after the sample's earlier conversation; the badge goes
        LaunchWorld.Click(button);
        Assert.False(badge.Owner.ActiveSelf);
        world.Pump(() => Bubbles().Contains(("peer", "hello [smile]", false)));
        var input = Shown("ChatWindow")!.Find("Input")!.Owner.GetComponent<UIInputField>()!;
        input.Text = "from the bubbles";
        LaunchWorld.Click(Shown("ChatWindow")!.Find("Send")!);
        world.Pump(() => Bubbles().Contains((world.Player, "from the bubbles", true)) && heard.Exists(a => a.Contains("from the bubbles", StringComparison.Ordinal)));

        // the chat panel shows the same room and its Send reaches the bubbles, each line once
        LaunchWorld.Click(world.FirstScreen!.Find("Chat")!);
        var panel = Shown("ChatPanel")!;
        Assert.Equal(("peer: hello [smile]", world.Player + ": from the bubbles"), (world.Text(panel, "Box/Line1"), world.Text(panel, "Box/Line2")));
        panel.Find("Box/Input")!.Owner.GetComponent<UIInputField>()!.Text = "from the panel";
        LaunchWorld.Click(panel.Find("Box/Send")!);
        world.Pump(() => Bubbles().Contains((world.Player, "from the panel", true)) && world.Text(panel, "Box/Line3") == world.Player + ": from the panel");
        world.Run(1f);
        Assert.Equal(1, Bubbles().Count(b => b.Text == "from the bubbles"));
        Assert.False(badge.Owner.ActiveSelf);   // the player's own lines do not call for it
        Assert.Empty(world.Errors);
    }
}
