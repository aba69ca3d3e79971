using System.Text.Json.Nodes;
using DevServer;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI.Widgets;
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
            new Click("LoginPanel/Box/Login"),
            new Until("the page to refuse a login with no account name", c => c.Screen.Text("LoginPanel/Box/Message") == LoginPanel.NoAccount),
            new Click("LoginPanel/Box/Account"), new Keys(Account), new Frames(10), new Shot(),
            new Click("LoginPanel/Box/Login"),
            new Until("the player signed in on the first screen", c => c.Screen.Text("FirstScreen/Player").EndsWith(" " + Account, StringComparison.Ordinal)),
        ]),
        new("home", [
            // the game server's player: a new one has gold, and a team
            new Until("the player's gold", c => Number(c, "FirstScreen/Gold") > 0),
            new Frames(90), // the idle battle's heroes walk in
            new Check(c => c.Screen.Text("FirstScreen/TeamLine") != "" ? null : "the first screen shows no team"),
            new Do("note the title", c => c.Note("title", c.Screen.Text("FirstScreen/Title"))),
            new Shot(),
        ]),
        new("idle", [
            // the player comes back an hour later, by the local server's clock, and claims the team's idle gold
            new Do("note the gold", c => c.Note("gold", Number(c, "FirstScreen/Gold"))),
            new Do("an hour away", c => c.Server.Clock = new LaterClock(TimeSpan.FromHours(1))),
            new Click("FirstScreen/Claim"),
            new Until("the idle gold paid", c => Number(c, "FirstScreen/Gold") != c.Noted<int>("gold")),
            // an hour and the moments the demo took since it signed in, a minute at most
            new Check(c => Number(c, "FirstScreen/Gold") - c.Noted<int>("gold") is var paid && paid >= IdleRate(c) * 60 && paid <= IdleRate(c) * 61 ? null
                : $"the gold went from {c.Noted<int>("gold")} to {Number(c, "FirstScreen/Gold")}, not up by an hour at {IdleRate(c)} a minute"),
            new Frames(20), new Shot(),
        ]),
        new("roster", [
            // a potion of the bag used on a hero of the roster
            new Click("FirstScreen/Team"), new Shown($"TeamScreen/{PotionHero}/Item{Potion}"),
            new Do("note the level", c => c.Note("level", Level(c, PotionHero))),
            new Click($"TeamScreen/{PotionHero}/Item{Potion}"),
            new Until("the level the potion gives", c => Level(c, PotionHero) == c.Noted<int>("level") + 1),
            new Frames(20), new Shot(),
            new Click("TeamScreen/Back"), new Gone("TeamScreen"), new Shown("FirstScreen/Battle"),
        ]),
        new("team", [
            new Click("FirstScreen/Team"), new Shown("TeamScreen/Slot1/Name"),
            new Do("note the first slot", c => c.Note("slot", c.Screen.Text("TeamScreen/Slot1/Name"))),
            // the last hero's card dragged onto the first slot: it takes the slot, the server keeps the team
            new Drag("TeamScreen/" + TeamHero, "TeamScreen/Slot1"),
            new Until("the first slot to change", c => c.Screen.Text("TeamScreen/Slot1/Name") != c.Noted<string>("slot")),
            new Check(c => c.Screen.Text("TeamScreen/Slot1/Name") == c.Screen.Text($"TeamScreen/{TeamHero}/Name") ? null
                : $"the first slot shows \"{c.Screen.Text("TeamScreen/Slot1/Name")}\", not the hero dragged onto it"),
            new Frames(20), new Shot(),
            new Click("TeamScreen/Back"), new Gone("TeamScreen"), new Shown("FirstScreen/Battle"),
        ]),
        new("battle", [
            new Do("note the gold", c => c.Note("gold", Number(c, "FirstScreen/Gold"))),
            new Click("FirstScreen/Battle"), new Shown("BattleScreen"),
            new Frames(150), new Shot(), // both sides on the field, fighting
            new Until("the battle's result", c => c.Screen.Find("BattleScreen/BattleResult/Text") != null),
            new Check(c => c.Screen.Text("BattleResult/Text") == LanguageUtil.Get("result_victory") ? null
                : $"the team did not win its first stage: the result reads \"{c.Screen.Text("BattleResult/Text")}\""),
            new Until("the server's reward", c => Number(c, "BattleResult/Reward") > 0),
            new Do("note the reward", c => c.Note("reward", Number(c, "BattleResult/Reward"))),
            // on to the heroes with the reward
            new Click("BattleResult/LevelUp"), new Gone("BattleScreen"), new Shown("TeamScreen/Gold"),
            new Check(c => Number(c, "TeamScreen/Gold") == c.Noted<int>("gold") + c.Noted<int>("reward") ? null
                : $"the gold went from {c.Noted<int>("gold")} to {Number(c, "TeamScreen/Gold")}, not up by the reward {c.Noted<int>("reward")}"),
        ], BattleFrames),
        new("levelup", [
            new Do("note the gold and the level", c =>
            {
                c.Note("gold", Number(c, "TeamScreen/Gold"));
                c.Note("level", Level(c));
            }),
            new Click($"TeamScreen/{LevelHero}/LevelUp"),
            new Until("the hero's new level", c => Level(c) != c.Noted<int>("level")),
            new Check(c => Level(c) == c.Noted<int>("level") + 1 && Number(c, "TeamScreen/Gold") < c.Noted<int>("gold") ? null
                : $"level {c.Noted<int>("level")} went to {Level(c)} and the gold from {c.Noted<int>("gold")} to {Number(c, "TeamScreen/Gold")}"),
            new Frames(20), new Shot(),
            new Click("TeamScreen/Back"), new Gone("TeamScreen"), new Shown("FirstScreen/Battle"),
        ]),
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
            new Click("ChatPanel/Box/Input"), new Keys(ChatLine), new Tap(Key.Enter),
            new Until("the line said to come back from the room", c => ChatShows(c, Account + ": " + ChatLine)),
            new Frames(10), new Shot(),
            new Click("ChatPanel/Box/Close"), new Gone("ChatPanel"),
        ]),
        new("shop", [
            new Do("note the gold", c => c.Note("gold", Number(c, "FirstScreen/Gold"))),
            new Click("FirstScreen/Shop"), new Shown("PurchaseConfirm/Box/Buy"), new Frames(10), new Shot(),
            new Click("PurchaseConfirm/Box/Buy"), new Gone("PurchaseConfirm"),
            new Until("the gold bought", c => Number(c, "FirstScreen/Gold") != c.Noted<int>("gold")),
            new Check(c => Number(c, "FirstScreen/Gold") - c.Noted<int>("gold") == Number(c, "FirstScreen/Shop") ? null
                : $"the gold went from {c.Noted<int>("gold")} to {Number(c, "FirstScreen/Gold")}, not up by what the shop button sells"),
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
        new("recruit", [
            // the update's hero, recruited with gold
            new Click("FirstScreen/Team"), new Shown($"TeamScreen/{RecruitHero}/Recruit"),
            new Do("note the gold", c => c.Note("gold", Number(c, "TeamScreen/Gold"))),
            new Click($"TeamScreen/{RecruitHero}/Recruit"),
            new Until("the recruit on the roster", c => c.Screen.Find($"TeamScreen/{RecruitHero}/LevelUp") != null),
            new Check(c => Level(c, RecruitHero) == 1 && Number(c, "TeamScreen/Gold") < c.Noted<int>("gold") ? null
                : $"the recruit is at level {Level(c, RecruitHero)} and the gold went from {c.Noted<int>("gold")} to {Number(c, "TeamScreen/Gold")}"),
            new Frames(20), new Shot(),
            new Click("TeamScreen/Back"), new Gone("TeamScreen"), new Shown("FirstScreen/Battle"),
        ]),
        new("restart", [
            new Do("note the first screen", c => c.Note("screen", c.Screen.Find("FirstScreen")!)),
            new Do("note the title and the gold", c =>
            {
                c.Note("title", c.Screen.Text("FirstScreen/Title"));
                c.Note("gold", Number(c, "FirstScreen/Gold"));
            }),
            new Click("FirstScreen/Settings"), new Shown("Settings/Restart"), new Click("Settings/Restart"),
            new Until("the first screen again, with the player's gold", c => NewFirstScreen(c) && Number(c, "FirstScreen/Gold") >= 0),
            new Check(c => Number(c, "FirstScreen/Gold") == c.Noted<int>("gold") ? null
                : $"the gold was {c.Noted<int>("gold")} before the restart and is {Number(c, "FirstScreen/Gold")} after it"),
            new Check(c => c.Screen.Text("FirstScreen/Title") == c.Noted<string>("title") ? null
                : $"after the restart the title reads \"{c.Screen.Text("FirstScreen/Title")}\", not the updated \"{c.Noted<string>("title")}\""),
            new Frames(60), new Shot(),
        ]),
        new("battle-skip", [
            // the next stage, skipped to its result: the same fight, computed to its end without being shown
            new Click("FirstScreen/Battle"), new Shown("BattleScreen/Skip"), new Frames(30),
            new Click("BattleScreen/Skip"),
            new Until("the skipped battle's result", c => c.Screen.Find("BattleScreen/BattleResult/Text") != null),
            new Until("the server's answer", c => c.Screen.Text("BattleResult/Reward") != LanguageUtil.Get("result_pending")),
            new Check(c => c.Screen.Text("BattleResult/Text") == LanguageUtil.Get("result_victory") && Number(c, "BattleResult/Reward") > 0 ? null
                : $"the skipped battle reads \"{c.Screen.Text("BattleResult/Text")}\", \"{c.Screen.Text("BattleResult/Reward")}\""),
            new Frames(20), new Shot(),
            new Click("BattleResult/Close"), new Gone("BattleScreen"), new Shown("FirstScreen/Battle"),
        ], BattleFrames),
    ];

    /// <summary>The hero card dragged onto the team's first slot, the one levelled up, the one given a potion, and the update's hero.</summary>
    const string TeamHero = "Hero1003", LevelHero = "Hero1001", PotionHero = "Hero1002", RecruitHero = "Hero1004";

    /// <summary>The bag's potion (item table).</summary>
    const int Potion = 2001;

    /// <summary>The last whole number a node's text shows ("Gold 220": 220), -1 when it shows none.</summary>
    static int Number(DemoContext c, string path)
    {
        var m = System.Text.RegularExpressions.Regex.Match(c.Screen.Text(path), @"(\d+)\D*$");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>The level the card of the hero levelled up shows ("Lv.2"), -1 when it shows none.</summary>
    static int Level(DemoContext c) => Level(c, LevelHero);

    static int Level(DemoContext c, string card) => Number(c, $"TeamScreen/{card}/Name");

    /// <summary>The idle gold a minute the first screen says the team earns (its first number), -1 when it says none.</summary>
    static int IdleRate(DemoContext c)
    {
        var m = System.Text.RegularExpressions.Regex.Match(c.Screen.Text("FirstScreen/IdleRate"), @"\d+");
        return m.Success ? int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>The system's time moved on: the player away for a while.</summary>
    sealed class LaterClock(TimeSpan by) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + by;
    }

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
