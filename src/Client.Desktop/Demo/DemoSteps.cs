using System.Text.Json.Nodes;
using DevServer;
using static Client.Desktop.DemoAct;

namespace Client.Desktop;

/// <summary>
/// The demo's walk through the sample game, as a user plays it: every screen in order, each step
/// acting through the pointer and the keyboard and checking what the step is about on screen.
/// </summary>
public static class DemoSteps
{
    /// <summary>The account the demo signs in with on the login page.</summary>
    public const string Account = "demo";

    /// <summary>The line the demo says in the chat room.</summary>
    public const string ChatLine = "Hello from the demo";

    /// <summary>The folder beside the executable holding the signed update set the build makes from the sample's overlay.</summary>
    public const string UpdateFolder = "DemoUpdate";

    /// <summary>A battle plays every turn out: it may take two minutes.</summary>
    const int BattleFrames = 7200;

    /// <summary>The steps, made new for each run (acts keep their progress).</summary>
    public static IReadOnlyList<DemoStep> All() =>
    [
        new("login", [
            new Click("LoginPanel/Box/Account"), new Keys(Account), new Frames(10), new Shot(),
            new Click("LoginPanel/Box/Login"),
            new Shown("FirstScreen/Title"),
            new Check(c => c.Screen.Text("FirstScreen/Player").StartsWith(Account + " ", StringComparison.Ordinal) ? null
                : $"the first screen shows the player as \"{c.Screen.Text("FirstScreen/Player")}\", not {Account}"),
        ]),
        new("home", [
            new Frames(90), // the idle battle's heroes walk in
            new Check(c => c.Screen.Find("FirstScreen/Heroes/Hero1") != null ? null : "the first screen lists no heroes"),
            new Do("note the title", c => c.Note("title", c.Screen.Text("FirstScreen/Title"))),
            new Shot(),
        ]),
        new("heroes", [
            new Click("FirstScreen/HeroList"), new Shown("HeroScreen/Title"), new Frames(30),
            new Check(c => c.Screen.Find("HeroScreen/Back") != null ? null : "the hero screen has no way back"),
            new Shot(),
            new Click("HeroScreen/Back"), new Gone("HeroScreen"), new Shown("FirstScreen/Battle"),
        ]),
        new("battle", [
            new Click("FirstScreen/Battle"), new Shown("BattleScreen"),
            new Frames(150), new Shot(), // both sides on the field, fighting
            new Until("the battle's result", c => c.Screen.Find("BattleScreen/BattleResult/Text") != null),
            new Check(c => c.Screen.Text("BattleResult/Text") is "胜利 Victory" or "失败 Defeat" ? null
                : $"the result reads \"{c.Screen.Text("BattleResult/Text")}\""),
            new Click("BattleResult/Close"), new Gone("BattleScreen"), new Shown("FirstScreen/Title"),
        ], BattleFrames),
        new("settings", [
            new Click("FirstScreen/Settings"), new Shown("Settings/Title"),
            // from Chinese to English, whichever the device started in
            new Click("Settings/LangCn"), new Until("the language cn", _ => LanguageUtil.cur_language == "cn"),
            new Do("note the title", c => c.Note("settings", c.Screen.Text("Settings/Title"))),
            new Click("Settings/LangEn"),
            new Until("the title in English", c => LanguageUtil.cur_language == "en" && c.Screen.Text("Settings/Title") != c.Noted<string>("settings")),
            new Frames(30), new Shot(),
            new Click("Settings/Close"), new Gone("Settings/Title"),
        ]),
        new("chat", [
            new Click("FirstScreen/Chat"), new Shown("ChatPanel/Box"),
            new Click("ChatPanel/Box/Input"), new Keys(ChatLine), new Click("ChatPanel/Box/Send"),
            new Until("the line said to come back from the room", c => ChatShows(c, Account + ": " + ChatLine)),
            new Frames(10), new Shot(),
            new Click("ChatPanel/Box/Close"), new Gone("ChatPanel"),
        ]),
        new("shop", [
            new Do("note the player", c => c.Note("player", c.Screen.Text("FirstScreen/Player"))),
            new Click("FirstScreen/Shop"), new Shown("PurchaseConfirm/Box/Buy"), new Frames(10), new Shot(),
            new Click("PurchaseConfirm/Box/Buy"), new Gone("PurchaseConfirm"),
            new Until("the gems bought", c => c.Screen.Text("FirstScreen/Player") != c.Noted<string>("player")),
            new Check(c => c.Screen.Text("FirstScreen/Player").EndsWith("gems 60", StringComparison.Ordinal) ? null
                : $"after buying 60 gems the player reads \"{c.Screen.Text("FirstScreen/Player")}\""),
        ]),
        new("update", [
            new Do("serve a second version", ServeUpdate),
            new Do("note the first screen", c => c.Note("screen", c.Screen.Find("FirstScreen")!)),
            new Click("FirstScreen/Restart"),
            // the picture shows the bar on its way; without one, the update screen is all there is to wait for
            new Until("the update screen", c => c.TakesPictures ? Filled(c) is > 0.2f and < 1f : Filled(c) >= 0),
            new Shot(),
            new Until("the first screen on the new version", c => NewFirstScreen(c) && c.Screen.Find("UpdateScreen") == null),
            new Check(c => c.Screen.Text("FirstScreen/Title") != c.Noted<string>("title") ? null
                : $"the title is still \"{c.Noted<string>("title")}\" after the update"),
            new Check(c => c.Screen.Find("FirstScreen/Heroes/Hero4") != null ? null : "the update's fourth hero is not listed"),
        ]),
        new("restart", [
            new Do("note the first screen", c => c.Note("screen", c.Screen.Find("FirstScreen")!)),
            new Do("note the title", c => c.Note("title", c.Screen.Text("FirstScreen/Title"))),
            new Click("FirstScreen/Restart"),
            new Until("the first screen again", NewFirstScreen),
            new Check(c => c.Screen.Text("FirstScreen/Title") == c.Noted<string>("title") ? null
                : $"after the restart the title reads \"{c.Screen.Text("FirstScreen/Title")}\", not the updated \"{c.Noted<string>("title")}\""),
            new Frames(60), new Shot(),
        ]),
    ];

    static bool ChatShows(DemoContext c, string line)
    {
        for (int row = 1; row <= 6; row++)
            if (c.Screen.Text("ChatPanel/Box/Line" + row) == line) return true;
        return false;
    }

    /// <summary>How far the update screen's bar is filled; -1 while it is not shown.</summary>
    static float Filled(DemoContext c) => c.Screen.Find("UpdateScreen/Bar/Fill")?.Owner.GetComponent<UIImage>()?.FillAmount ?? -1f;

    /// <summary>A first screen is shown that is not the one noted before the restart.</summary>
    static bool NewFirstScreen(DemoContext c) => c.Screen.Find("FirstScreen") is { } screen && screen != c.Noted<Node>("screen");

    /// <summary>
    /// The local server offers the update set beside the executable as its next resource version. For
    /// the picture the script pack comes at half its size a second, so the update screen is up for
    /// about two seconds; otherwise at full speed.
    /// </summary>
    static void ServeUpdate(DemoContext c)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, UpdateFolder);
        var list = Path.Combine(dir, GameConst.RES_VERSION + GameConst.RES_END);
        if (!File.Exists(list)) throw new DemoStepException($"no update set at {dir} (the build makes it from the content's overlay folder)");
        int version = int.Parse(JsonNode.Parse(File.ReadAllText(list))!["version"]!["md5"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        var server = c.Server;
        long pack = new FileInfo(Path.Combine(dir, "res", "lua" + GameConst.RES_END)).Length;
        if (c.TakesPictures) server.UpdateFault = new UpdateFault { Match = "lua" + GameConst.RES_END, BytesPerSecond = Math.Max(1, pack / 2), Times = 1 };
        server.Settings = server.Settings with { ResVersion = version, ResPath = DevServerHost.UpdatePath, UpdateDir = dir };
    }
}
