/*
 * Tests parts of the launch separately, each in the smallest setting that serves. The splash, SDK
 * bridge, developer button and crash reporter need a started LaunchWorld on the shared server; the
 * title fitter, login values and languages need only a HeadlessHost, a fresh ClientState or both.
 * Much of the tested state is static (UIManager.Instance, ServiceStatic, LanguageUtil), so the
 * world, host or state is created first in a test and disposed at its end. Timed behaviour is
 * checked by running the world to just before and just after the expected moment.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Client;

namespace EndToEnd.Tests;

/// <summary>The pieces of the launch one by one, in the real boot scene: first-page layouts, the title fitter, the SDK bridge, localisation, the crash reporter.</summary>
public sealed class LaunchPiecesTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchPiecesTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    /// <summary>
    /// Lets a test change the first-page JSON before the launch reads it. The file is parsed,
    /// edited and written back, so fields the test does not touch keep their values; without an
    /// edit the file stays as it is.
    /// </summary>
    LaunchWorld World(Action<JsonObject>? firstPage = null) => new(fixture.Server.BaseUrl, editContent: content =>
    {
        if (firstPage == null) return;
        var path = Path.Combine(content, "files", StartConfigCom.CONFIG_FILE);
        var cfg = (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;
        firstPage(cfg);
        File.WriteAllText(path, cfg.ToJsonString());
    });

    /// <summary>
    /// Searches for the page by name at each use. Once the splash has left, Find gives null and
    /// this throws, so a test that outlives the page must hold the component in a local.
    /// </summary>
    static StartConfigCom Page => UIManager.Instance!.Node.Find("FirstPage")!.Owner.GetComponent<StartConfigCom>()!;

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    public void The_first_page_layout_shows_the_texts_it_names_and_stays_its_time(int splashType, bool first, bool second)
    {
        using var world = World(cfg => cfg["splashType"] = splashType);
        world.Start();
        world.Host.Step();
        var page = Page;
        Assert.Equal((first, second), (page.textList[0].SceneObject.ActiveSelf, page.textList[1].SceneObject.ActiveSelf));
        if (first) Assert.StartsWith("星火远征", page.textList[0].Text);

        // The two runs bracket the page's stay: after 1.3 s it is still up and the launch has not
        // begun, and by 1.7 s in all the launch has begun.
        world.Run(1.3f);
        Assert.False(page.IsDestroyed);
        Assert.DoesNotContain(world.Lines, l => l.Message == "launch: GameStart");
        world.Run(0.4f);
        Assert.Contains(world.Lines, l => l.Message == "launch: GameStart");
    }

    [Fact]
    public void A_first_page_without_a_time_leaves_in_its_first_frame_and_the_launch_starts()
    {
        using var world = World(cfg => cfg.Remove("time"));
        world.Start();
        // One step is enough: without "time" the page goes and the launch begins within that same
        // frame.
        world.Host.Step();
        Assert.Null(UIManager.Instance!.Node.Find("FirstPage"));
        Assert.Contains(world.Lines, l => l.Message == "launch: GameStart");
    }

    [Fact]
    public void A_damaged_first_page_file_is_logged_and_the_launch_goes_on_without_the_splash()
    {
        // The text stops after a comma, so parsing itself fails. World() cannot make this file,
        // because it writes back valid JSON.
        using var world = new LaunchWorld(fixture.Server.BaseUrl, editContent: content =>
            File.WriteAllText(Path.Combine(content, "files", StartConfigCom.CONFIG_FILE), "{\"time\": 3,"));
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        Assert.Contains(world.Errors, e => e.StartsWith(StartConfigCom.CONFIG_FILE + " is not valid JSON", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives every character the same empty glyph, so the fitted texts depend on the number of
    /// characters and the width, not on a real font.
    /// </summary>
    sealed class FixedAdvance : IGlyphRasterizer
    {
        public string Name => "fixed";
        public bool HasGlyph(int codePoint) => true;
        public GlyphBitmap Rasterize(int codePoint, int pixelSize) => GlyphBitmap.Empty(10);
        public LineMetrics GetLineMetrics(int pixelSize) => new(pixelSize, 0, 0);
    }

    /// <summary>
    /// At width 101, 18 letters fill two lines of nine. With 20 letters the second line is cut to
    /// five letters and three dots. At 15 and 5 no letter fits, and only the dots remain.
    /// </summary>
    [Theory]
    [InlineData(101, "abcdefgh", "abcdefgh")]
    [InlineData(101, "abcdefghijklmnopqrst", "abcdefghi\njklmn...")]
    [InlineData(101, "abcdefghijklmnopqr", "abcdefghi\njklmnopqr")]
    [InlineData(35, "abcdefgh", "abc...")]
    [InlineData(15, "abc", "...")]
    [InlineData(5, "abc", "...")]
    public void SetTitleText_fits_two_lines_and_never_cuts_more_than_it_placed(float width, string title, string shown)
    {
        using var host = new HeadlessHost();
        Graphics.Rasterizer = new FixedAdvance(); // the loop's drawing services, gone with it
        var node = new UINode();
        node.SizeDelta = new System.Numerics.Vector2(width, 40);
        // The text component has to be on the node before SetTitleText runs, since the fitted
        // title is read back from it.
        var text = new SceneObject("title", node).AddComponent<UIText>();
        GameFun.SetTitleText(title, node);
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void The_sdk_bridge_retries_a_failed_start_restarts_on_an_sdk_logout_and_forwards_every_event()
    {
        using var world = World();
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        var sdk = QorinSDK.Instance;
        var forwarded = new List<string>();
        sdk.lua_TolvaneSDKCallBackJson = json => forwarded.Add(json!);
        // Reads the platform record anew on each call, so the count covers the calls made up to
        // that moment.
        int InitCalls() => SdkRecord.Read(SdkRecord.PLATFORM).Count(l => l["call"]!.GetValue<string>() == "initSDK");

        // Reports a failed start as the SDK would. No initSDK call may be on record 2.9 s later
        // and exactly one at 3.1 s, which places the retry about 3 s after the failure.
        sdk.TolvaneSDKCallBackJson("""{"OP":"initSDK","isSuccess":false}""");
        world.Run(2.9f);
        Assert.Equal(0, InitCalls());
        world.Run(0.2f);
        Assert.Equal(1, InitCalls());

        sdk.TolvaneSDKCallBackJson("""{"OP":"something new"}""");
        sdk.TolvaneSDKCallBackJson("""{"OP":"Logout","NType":"BySDK"}""");
        // Checked with no frame in between: the logout marks the restart within the callback
        // itself.
        Assert.True(GameLogic.Instance.is_regamestart);
        // Only the first and the last two events are compared, because the retried start may
        // forward its own answer between them.
        Assert.Equal("""{"OP":"initSDK","isSuccess":false}""", forwarded[0]);
        Assert.Equal(["""{"OP":"something new"}""", """{"OP":"Logout","NType":"BySDK"}"""], forwarded.TakeLast(2));
        // The cold start made the first broadcast 3, so a count of two means that the restarted
        // scripts have come as far.
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null);
        Assert.Null(sdk.lua_TolvaneSDKCallBackJson); // the restart dropped the scripts' callbacks

        int before = SdkRecord.Read(SdkRecord.PLATFORM).Count;
        // An empty call is refused with an error before it reaches the platform, so the record
        // keeps its length.
        sdk.SDKCallJson("");
        Assert.Contains("SDKCallJson: json 不能为空", world.Errors);
        Assert.Equal(before, SdkRecord.Read(SdkRecord.PLATFORM).Count);
    }

    [Fact]
    public void The_developer_tools_button_opens_on_a_tap_but_not_on_the_release_of_a_drag_and_stays_opaque_after_a_grab()
    {
        using var world = World();
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        var input = world.Host.Loop.Input;
        var gm = UIManager.Instance!.Node.Find("EvenRoot/GM")!;
        var canvas = gm.Owner.GetComponent<UICanvasGroup>()!;
        // Plays one frame of pointer input: the input frame is opened, position and button are
        // set, and the step lets the UI react to them.
        void Pointer(float x, float y, bool down)
        {
            input.BeginFrame();
            input.MovePointer(new System.Numerics.Vector2(x, y));
            input.SetButton(0, down);
            world.Host.Step();
        }
        // Counts, inside Lua, the "Open GM" events the scripts have received since they started.
        // The total never goes back, so a tap that does nothing leaves it unchanged.
        int Opened() => Convert.ToInt32(GameLua.Instance.luaenv!.DoString(
            "local n = 0 for _, e in ipairs(main.events) do if e[1] == 666666 and e[3] == 'Open GM' then n = n + 1 end end return n")[0], CultureInfo.InvariantCulture);

        Assert.Equal(0.8f, canvas.Alpha);
        Pointer(1230, 50, true);
        // The first move already covers about 11.2 px (10 left, 5 down), so the drag begins there
        // and not at the press.
        for (int i = 1; i <= 10; i++) Pointer(1230 - i * 10, 50 + i * 5, true);
        Pointer(1130, 100, false);
        Assert.Equal(0, Opened());
        // moved with the pointer from where the drag began (past the 10 px threshold, at 1220, 55): 90 left, 45 down
        // (screen bounds count y from the bottom: the top edge at 20 + 45 is 720 - 65 - 60 = 595 above the bottom)
        Assert.Equal(new System.Numerics.Vector2(1110, 595), ((UINode)gm).ScreenBounds.Position, new Vec2Near());
        Assert.Equal(1f, canvas.Alpha);
        // The grab makes the button fully opaque; 2.1 s after the release it must have faded back
        // to 0.8.
        world.Run(2.1f);
        Assert.Equal(0.8f, canvas.Alpha);

        // The tap lands on the moved button, whose bounds now begin at x 1110 and reach from 65 to
        // 125 below the top edge.
        Pointer(1130, 100, true);
        Pointer(1130, 100, false);
        Assert.Equal(1, Opened());

        GM.IsEnabled = false; // the world's reset puts the build's switch back
        Pointer(1130, 100, true);
        Pointer(1130, 100, false);
        Assert.Equal(1, Opened()); // outside development builds a tap does nothing
    }

    sealed class Vec2Near : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1.5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance of 1.5 px only a
        /// constant can promise that.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    [Fact]
    public void Login_values_by_key_ignore_an_empty_key_and_clearing_keeps_the_player_ids()
    {
        using var state = ClientState.Fresh();
        ServiceStatic.SetValue("", "x");
        // The value "x" was dropped: reading the empty key gives an empty string, as reading the
        // cleared key "k" does further down.
        Assert.Equal("", ServiceStatic.GetValue(""));
        ServiceStatic.SetValue("k", "v");
        ServiceStatic.uid = 7;
        ServiceStatic.account = "acc";
        ServiceStatic.Clear();
        // Clear empties the keyed values and the account but leaves uid at 7; login_type reads 1
        // afterwards.
        Assert.Equal(("", "", 7, 1), (ServiceStatic.GetValue("k"), ServiceStatic.account, ServiceStatic.uid, ServiceStatic.login_type));
    }

    /// <summary>
    /// Japanese has no texts of its own and falls back to English. In the last row the saved
    /// "audit" wins over a Chinese device and shares code 2 with English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Vietnamese, null, "vn", 3)]
    [InlineData(SystemLanguage.Japanese, null, "en", 2)]
    [InlineData(SystemLanguage.ChineseTraditional, null, "cn", 1)]
    [InlineData(SystemLanguage.ChineseSimplified, "audit", "audit", 2)]
    public void The_language_comes_from_the_saved_choice_or_the_device(SystemLanguage device, string? saved, string language, int code)
    {
        using var state = ClientState.Fresh();
        using var host = new HeadlessHost();
        host.Loop.Device.Language = device;
        if (saved != null) host.Loop.Preferences.SetString(LanguageUtil.PREF_KEY, saved);
        Assert.Equal(language, LanguageUtil.GetCurLanguageStr());
        Assert.Equal(code, LanguageUtil.GetCurLanguageCode());
    }

    [Fact]
    public void Language_texts_are_taken_for_the_current_language_and_a_missing_key_gives_nothing()
    {
        using var state = ClientState.Fresh();
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Keeps errors and worse only, so the check for the missing key also proves the level it
        // is logged at.
        void Record(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        // The event is static; without the removal in the finally block this handler would go on
        // collecting in later tests.
        Log.MessageReceived += Record;
        try
        {
            LanguageUtil.cur_language = "en";
            LanguageUtil.Init("""{"hello":{"cn":"你好","en":"Hello","vn":"Xin chào"}}""");
            Assert.Equal("Hello", LanguageUtil.Get("hello"));
            Assert.Equal("", LanguageUtil.Get("missing"));
            Assert.Contains("多语言不存在 key = :missing", errors);
            // An unknown language is refused when it is assigned, not later when a text is looked
            // up.
            Assert.Throws<ArgumentException>(() => LanguageUtil.cur_language = "xx");
        }
        finally { Log.MessageReceived -= Record; }
    }

    [Fact]
    public void The_crash_reporter_starts_once_outside_review_mode_and_reports_errors_with_the_scripts_data()
    {
        using var world = World();
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        // The launch has started the reporter already, so this second call must not add another
        // "start" to the record.
        BuglyUtils.initWithAppId();
        Assert.Single(SdkRecord.Read(SdkRecord.CRASH), l => l["call"]!.GetValue<string>() == "start");

        BuglyUtils.SetCustomReportData(new Dictionary<string, string?> { ["role"] = "42" });
        Log.Error("something broke");
        // The report file is there as soon as Log.Error returns, so no frame is run first; the
        // last entry is the one just written.
        var report = JsonNode.Parse(File.ReadAllText(BuglyUtils.Reports().Last()))!;
        Assert.Equal("something broke", report["message"]!.GetValue<string>());
        // The scripts' key "role" comes out as "user_role", beside the values the client adds
        // itself, such as the screen size.
        Assert.Equal("42", report["extras"]!["user_role"]!.GetValue<string>());
        Assert.Equal("1280x720", report["extras"]!["ScreenSolution"]!.GetValue<string>());

        // In review mode the handler hands out no extras, not even those the scripts set above.
        GameConst.IsAudit = true;
        Assert.Empty(BuglyUtils.MyLogCallbackExtrasHandler());
    }

    [Fact]
    public void A_repeated_error_makes_one_crash_report_that_counts_it()
    {
        using var world = World();
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        BuglyUtils.initWithAppId();
        // Remembers how many reports exist, so that the slice below holds only those of this test.
        int before = BuglyUtils.Reports().Length;

        // a script timer failing on each of its five calls, then a failure of another line of the same chunk
        GameLua.DoString("""
            Util.DelayCallback(0.1, function() error('tick failed') end, 5)
            Util.DelayCallback(1, function()
                error('another line failed')
            end, 0)
            """);
        // Covers both timers: five calls 0.1 s apart end at about 0.5 s, and the other failure
        // comes at 1 s.
        world.Run(1.5f);

        var reports = BuglyUtils.Reports()[before..].Select(f => JsonNode.Parse(File.ReadAllText(f))!).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains("chunk\"]:1: tick failed", reports[0]["message"]!.GetValue<string>());
        Assert.Equal(5, reports[0]["count"]!.GetValue<long>());
        Assert.Contains("chunk\"]:3: another line failed", reports[1]["message"]!.GetValue<string>());
        Assert.Equal(1, reports[1]["count"]!.GetValue<long>());
    }
}
