
/*
 * Drives LanguageUtil and the language components from Lua chunks run by UIToolkitFixture.Eval,
 * then checks the result from C#: shown texts, the stored preference and the fixture's error list.
 * The current language and the init flag are static on LanguageUtil, so the order of saving, Init
 * and reading matters within a test. AddLanguage prepares the text nodes that the switching test
 * refreshes.
 */
namespace Client.Tests.ui;

/// <summary>Language switching from Lua: every language component at once, formats, line breaks, spaces.</summary>
public class LanguageScriptTests
{
    /// <summary>
    /// The raw string keeps both backslashes, so JSON decodes them to a backslash followed by the
    /// letter n, not to a line break. LanguageCom turns that pair into a real break, while
    /// LanguageProCom shows it unchanged.
    /// </summary>
    const string Table = """
    { "title": { "cn": "设置 音量", "en": "Settings", "vn": "Cài đặt" },
      "lines": { "cn": "一\\n二", "en": "one\\ntwo", "vn": "mot" },
      "count": { "cn": "数量{0}", "en": "count {0}", "vn": "so {0}" } }
    """;

    [Fact]
    public void A_switch_refills_every_language_component_with_its_format_and_line_break_rule()
    {
        using var f = new UIToolkitFixture();
        f.Set("table", Table);
        f.Eval("LanguageUtil.cur_language = 'cn' LanguageUtil.Init(table)");
        var title = AddLanguage<LanguageCom>(f, "Title", "title", "[{0}]");
        var lines = AddLanguage<LanguageCom>(f, "Name/Text", "lines", "");
        var pro = AddLanguage<LanguageProCom>(f, "Icon2", "lines", "");
        // Switching Name off puts the text under it out of the active tree. The refresh must still
        // reach it, which the count of 3 and the English text below confirm.
        f.Win.Find("Name")!.Owner.SetActive(false);

        Assert.Equal(("[设置\u00A0音量]", "一\n二", "一\\n二"), (Shown(title), Shown(lines), Shown(pro)));
        Assert.NotNull(title.GetComponent<NonBreakingSpaceTextComponent>());

        var refilled = f.Eval("""
            LanguageUtil.SaveLanguage('en')
            LanguageUtil.Init(table)
            return LanguageCom.RefreshAll(win)
            """);
        f.Host.Step(0.02f);
        // Lua integers arrive as long. The 3 covers two LanguageCom and one LanguageProCom,
        // although the call is made on LanguageCom.
        Assert.Equal(3L, refilled);
        Assert.Equal(("[Settings]", "one\ntwo", "one\\ntwo"), (Shown(title), Shown(lines), Shown(pro)));
        Assert.Null(title.GetComponent<NonBreakingSpaceTextComponent>());
        Assert.Equal("en", f.Host.Loop.Preferences.GetString(LanguageUtil.PREF_KEY));

        var record = new LanguageComBase { text = title.GetComponent<UIText>(), key = "count" };
        // The record is created with new, so no engine start-up runs for it and Awake has to be
        // called by hand before UpdateContent.
        record.Awake();
        record.UpdateContent("7");
        Assert.Equal("count 7", Shown(title));
        Assert.Empty(f.Errors);
    }

    static T AddLanguage<T>(UIToolkitFixture f, string path, string key, string format) where T : Component, new()
    {
        var node = f.Win.Find(path) ?? UIBuild.Node(path, f.Win);
        if (node.Owner.GetComponent<UIText>() == null) UIBuild.Text((UINode)node, "", 20, Engine.Color.White);
        // The node is off while the component is added, so key and format are in place before
        // SetActive(true) wakes it.
        node.Owner.SetActive(false);
        var com = node.Owner.AddComponent<T>();
        switch (com)
        {
            case LanguageCom c: (c.key, c.format) = (key, format); break;
            case LanguageProCom p: (p.key, p.format) = (key, format); break;
        }
        node.Owner.SetActive(true);
        return com;
    }

    static string Shown(Component c) => c.GetComponent<UIText>()!.Text;

    /// <summary>
    /// With nothing saved the device decides: Japanese falls back to en, and Traditional Chinese
    /// counts as cn. A saved name wins over the device, and audit shares code 2 with en.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Vietnamese, "vn", 3)]
    [InlineData(null, SystemLanguage.Japanese, "en", 2)]
    [InlineData(null, SystemLanguage.ChineseTraditional, "cn", 1)]
    [InlineData("audit", SystemLanguage.ChineseSimplified, "audit", 2)]
    public void The_language_comes_from_the_saved_choice_else_the_device(string? saved, SystemLanguage device, string name, int code)
    {
        using var f = new UIToolkitFixture();
        if (saved != null) f.Host.Loop.Preferences.SetString(LanguageUtil.PREF_KEY, saved);
        f.Host.Loop.Device.Language = device;
        Assert.Equal($"{name} {code}", f.Eval("return LanguageUtil.GetCurLanguageStr() .. ' ' .. LanguageUtil.GetCurLanguageCode()"));
    }

    [Fact]
    public void A_language_name_that_is_no_language_is_never_kept_nor_stored()
    {
        using var f = new UIToolkitFixture();
        Assert.Equal(false, f.Eval("return LanguageUtil.SaveLanguage('../../x')"));
        Assert.Equal("cn", LanguageUtil.cur_language);
        Assert.False(f.Host.Loop.Preferences.HasKey(LanguageUtil.PREF_KEY));
        Assert.Contains("SaveLanguage: unknown language name: ../../x", f.Errors);

        // Writing the preference directly goes round the check in SaveLanguage, so Init itself has
        // to reject the name.
        f.Host.Loop.Preferences.SetString(LanguageUtil.PREF_KEY, "klingon");
        Assert.Throws<ArgumentException>(LanguageUtil.Init);
        Assert.False(LanguageUtil.is_init);
        Assert.Equal("en", LanguageUtil.cur_language); // the first step of the choice, not the bad name

        // Init with a table works even after the failed one. A missing key then yields an empty
        // text and a logged error, not an exception.
        LanguageUtil.Init("""{ "a": { "en": "A" } }""");
        Assert.Equal("", LanguageUtil.Get("missing"));
        Assert.Contains("多语言不存在 key = :missing", f.Errors);
    }
}
