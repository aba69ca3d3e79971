using System.Text.Json.Nodes;
using Client;
using Client.Desktop;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The sample game over the platform SDK's desktop stand-in and the local server: sign in, buy, chat, sign out.</summary>
public sealed class SampleSdkTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    /// <summary>
    /// The test framework builds a new instance for each test while the fixture and its server live
    /// on, so the reset here keeps one test's requests and settings out of the next.
    /// </summary>
    public SampleSdkTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" }; // no update on offer: the launch goes straight on
    }

    DevServerHost Server => fixture.Server;

    /// <summary>
    /// Gives null both for a node that does not exist and for one that is hidden, so a null check
    /// covers a screen that was closed either way.
    /// </summary>
    static Node? Shown(string name)
    {
        var node = UIManager.Instance!.GetRoot(0)!.Find(name);
        return node != null && node.Owner.ActiveInHierarchy ? node : null;
    }

    /// <summary>The event-7 broadcasts the scripts received: (code, answer text), in order.</summary>
    static List<(int Code, string Text)> SdkBroadcasts() =>
        ((NLua.LuaTable)GameLua.Instance.luaenv!.DoString("return main.events")[0]).Values.Cast<NLua.LuaTable>()
            .Where(e => Convert.ToInt32(e[1], System.Globalization.CultureInfo.InvariantCulture) == (int)BROCASTTOLUA.TolvaneSDK_BACK)
            .Select(e => (Convert.ToInt32(e[2], System.Globalization.CultureInfo.InvariantCulture), (string)e[3])).ToList();

    /// <summary>
    /// Reads one string field of a JSON answer, whether confidential or not; a missing field throws
    /// and so fails the test.
    /// </summary>
    static string Secret(string answer, string name) => JsonNode.Parse(answer)![name]!.GetValue<string>();

    [Fact]
    public void A_new_player_signs_in_on_the_sdk_page_reaches_the_first_screen_buys_through_the_confirmation_and_signs_out()
    {
        // With no remembered account the login screen has to wait for the SDK page instead of
        // signing straight in.
        using var world = new LaunchWorld(Server.BaseUrl, signedIn: false);
        world.Host.Loop.Device.Language = SystemLanguage.English;
        world.Start();
        world.Pump(() => LoginPanel.Current != null);
        Assert.NotNull(Shown("LoginScreen"));
        Assert.Null(world.FirstScreen);

        LaunchWorld.Click(LoginPanel.Current!.Node.Find("Box/Login")!); // no account yet: the page stays
        world.Run(0.1f);
        Assert.NotNull(LoginPanel.Current);
        LoginPanel.Account!.Text = "剑士 Ann";
        LaunchWorld.Click(LoginPanel.Current!.Node.Find("Box/Login")!);
        world.Pump(() => world.FirstScreen != null);
        Assert.Null(Shown("LoginScreen"));
        Assert.Equal(("Player 剑士 Ann", "Gold 100"), (world.Text(world.FirstScreen!, "Player"), world.Text(world.FirstScreen!, "Gold")));

        LaunchWorld.Click(world.FirstScreen!.Find("Shop")!);
        world.Pump(() => PurchaseConfirm.Current != null);
        LaunchWorld.Click(PurchaseConfirm.Current!.Node.Find("Box/Cancel")!);
        // Runs about six frames so the cancelled purchase is finished before the shop button is
        // pressed again.
        world.Run(0.1f);
        LaunchWorld.Click(world.FirstScreen!.Find("Shop")!);
        world.Pump(() => PurchaseConfirm.Current != null);
        LaunchWorld.Click(PurchaseConfirm.Current!.Node.Find("Box/Buy")!);
        // the server credits the order with the gold of its shop table: the product the button sold
        world.Pump(() => world.Text(world.FirstScreen!, "Gold") == "Gold 400");
        // the paid order sent again is refused, and the player told so
        var lua = GameLua.Instance.luaenv!;
        // The last broadcast so far is the completed purchase, so this repeats an order id the
        // server has already credited.
        lua.DoString($"require('Game/loop').credit('{Secret(SdkBroadcasts()[^1].Text, "orderId")}', 'gold_small')");
        world.Pump(() => lua.DoString("return require('Game/loop').notice")[0] as string == "This order is not yours or is paid already");
        // The purchase raised the gold from 100 to 400; had the repeated order been credited too,
        // another 300 would make it 700.
        Assert.Equal("Gold 400", world.Text(world.FirstScreen!, "Gold"));

        LaunchWorld.Click(world.FirstScreen!.Find("Account")!);
        world.Run(0.05f);
        LaunchWorld.Click(Shown("SettingsPanel")!.Find("Box/Logout")!);
        world.Pump(() => Shown("LoginScreen") != null && LoginPanel.Current != null);
        Assert.Null(world.FirstScreen);

        var answers = SdkBroadcasts();
        // A cancelled purchase is answered as well, so BUY appears twice, while the login click
        // with a blank account leaves no entry. The indexes used below rely on this order: 0
        // login, 1 cancelled, 2 bought, 3 logout.
        Assert.Equal([(int)TolvaneSDKBACK.SDK_Tolvane_BACK_LOGIN, (int)TolvaneSDKBACK.SDK_Tolvane_BACK_BUY, (int)TolvaneSDKBACK.SDK_Tolvane_BACK_BUY, (int)TolvaneSDKBACK.SDK_Tolvane_BACK_LOGOUT],
            answers.Select(a => a.Code));
        Assert.Equal("剑士 Ann", Secret(answers[0].Text, "name"));
        Assert.Equal("cancel", Secret(answers[1].Text, "result"));
        Assert.Equal(("success", "gold_small"), (Secret(answers[2].Text, "result"), Secret(answers[2].Text, "productId")));

        // the recharge event holds its properties and the account; the operations event was raised
        var recharge = LineFile.ReadLines(AnalyticsTools.RecordPath).Select(l => JsonNode.Parse(l)!).Single(e => e["event"]!.GetValue<string>() == "recharge");
        Assert.Equal("gold_small", recharge["properties"]!["product_id"]!.GetValue<string>());
        // The order id and account id must equal those in the SDK's own answers, which ties the
        // analytics record to this purchase and this player.
        Assert.Equal(Secret(answers[2].Text, "orderId"), recharge["properties"]!["order_id"]!.GetValue<string>());
        Assert.Equal(Secret(answers[0].Text, "account_id"), recharge["account_id"]!.GetValue<string>());
        Assert.Contains(SdkRecord.Read(SdkRecord.OPERATIONS), l => l["call"]!.GetValue<string>() == "OnGameRechargeEvent");

        // the log names the answers, never their token or receipt
        string token = Secret(answers[0].Text, "token"), receipt = Secret(answers[2].Text, "receipt");
        Assert.Contains(world.Lines, l => l.Message.StartsWith("购买回调", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains(token, StringComparison.Ordinal) || l.Message.Contains(receipt, StringComparison.Ordinal));
        // Logout logs one expected error, so that line is let through and any other error fails
        // the test.
        Assert.DoesNotContain(world.Errors, e => !e.Contains("logout answer reached the native side", StringComparison.Ordinal));
    }

    [Fact]
    public void A_remembered_player_signs_straight_in_and_chat_lines_reach_the_sample_chat_window_from_another_client()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null && ChatSDK.Instance.IsInit);
        Assert.False(SceneObject.IsAlive(LoginPanel.Current));

        var other = new List<string>();
        // The peer is a second chat client in the same process, and its answers are collected in
        // the list. It has to have joined the room before it sends.
        var peer = new ChatRoomHost(other.Add);
        peer.UnityCallRString("""{"OP":"init","room":"world","name":"peer"}""");
        world.Pump(() => peer.Joined);
        // In this raw string the backslashes belong to the JSON, so the parsed text holds real
        // quotes and a line break, which the ordinary string literal below spells out for the
        // comparison.
        peer.UnityCallRString("""{"OP":"send","text":"hello \"tester\"\n你好"}""");

        LaunchWorld.Click(world.FirstScreen!.Find("Chat")!);
        world.Pump(() => world.Text(Shown("ChatPanel")!, "Box/Line1") == "peer: hello \"tester\"\n你好");
        var input = Shown("ChatPanel")!.Find("Box/Input")!.Owner.GetComponent<UIInputField>()!;
        input.Text = "hi peer";
        LaunchWorld.Click(Shown("ChatPanel")!.Find("Box/Send")!);
        // Waits for both ends: the player's line in the panel under their own name, and the same
        // text among the peer's answers.
        world.Pump(() => world.Text(Shown("ChatPanel")!, "Box/Line2") == world.Player + ": hi peer"
            && other.Exists(a => a.Contains("hi peer", StringComparison.Ordinal)));
        Assert.Equal("", input.Text);
        Assert.Empty(world.Errors);
    }
}
