/*
 * Runs scripts in a real Lua state to check how a resource path without an ending is turned into a
 * loose file's name, and how the legacy loader reads built bundles. The constructor writes a small
 * folder tree, gives its root to EditorPathUtil and then starts Lua; the tests evaluate a script
 * and compare its result and the errors the fixture gathered. ResManager.list and the loaded
 * bundles are static state, so they are emptied before the fixture goes.
 */
using Client.Tests.lua;
using Resource;

namespace Client.Tests.res;

/// <summary>
/// Scripts find the files of loose bundle folders by name, in a temporary content folder read as a
/// watched build reads it, and point the legacy loader at the built bundles, through the real Lua state.
/// </summary>
public sealed class EditorPathScriptTests : IDisposable
{
    readonly LuaFixture lua = new();

    /// <summary>
    /// Lies beside the packaged directory and keeps the ".." in its text, so a test that compares a
    /// logged path has to normalize it first.
    /// </summary>
    string Content => lua.PackagedDir + "/../content";

    public EditorPathScriptTests()
    {
        Write("bundles/ui/login/LoginPanel.template.json", "{}");
        Write("bundles/ui/login/Login.notes", "a file of no kind");
        Write("bundles/text/tips/tip.json", "{}");
        Write("bundles/text/tips/tip.txt", "a tip");
        Write("bundles/image/atlas/icons/sprites/star.png", "");
        Write("bundles_x/ui/login/LoginPanel.template.json", "{}");
        // Sits above the "bundles" folder, so the refused path "res/ui/../../../content/outside"
        // names a file that does exist.
        Write("outside.txt", "not a bundle file");
        EditorPathUtil.Init(Content);
        lua.StartWith();
    }

    public void Dispose()
    {
        ResManager.list.Clear();
        Bundle.UnloadAllBundles(true);
        lua.Dispose();
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The path goes into a quoted Lua string, where a backslash starts an escape, so each one is
    /// doubled; a path holding a single quote would end the string early.
    /// </summary>
    string FullPath(string path, bool is_log = true) =>
        (string)lua.Eval($"return EditorLoader.GetFullPath('{path.Replace("\\", "\\\\")}', {(is_log ? "true" : "false")})")[0];

    [Theory]
    [InlineData("res/ui/login/LoginPanel", "res/ui/login/LoginPanel.template.json")]
    [InlineData("x_res/ui/login/LoginPanel", "x_res/ui/login/LoginPanel.template.json")]
    [InlineData("res/text/tips/tip", "res/text/tips/tip.json")] // the first in name order
    [InlineData("res/image/atlas/icons/sprites/star", "res/image/atlas/icons/sprites/star.png")]
    [InlineData("res/ui/login/Login", "")] // only a file of no kind, and LoginPanel is another name
    [InlineData("res/ui/login/loginpanel", "")]
    public void A_file_of_a_bundle_folder_is_found_by_its_name_and_the_ending_of_its_kind(string path, string full)
    {
        Assert.Equal(full, FullPath(path));
        // GetEditorPath answers with the ending alone: for "res/ui/login/LoginPanel" that is
        // ".template.json", the full name cut at the length of the path.
        Assert.Equal(full.Length > 0 ? full[path.Length..] : "", (string)lua.Eval($"return EditorLoader.GetEditorPath('{path}', true)")[0]);
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void A_missing_folder_gives_nothing_and_is_logged_when_asked()
    {
        Assert.Equal("", FullPath("res/ui/shop/ShopPanel", is_log: false));
        Assert.Empty(lua.Errors);
        Assert.Equal("", FullPath("res/ui/shop/ShopPanel"));
        // Single also proves that the first, silent call logged nothing.
        Assert.Equal("目录不存在:" + Path.GetFullPath(Content).Replace('\\', '/') + "/bundles/ui/shop", Assert.Single(lua.Errors));
    }

    [Theory]
    [InlineData("res/../../outside")]
    [InlineData("res/ui/../../../content/outside")]
    [InlineData("res/..\\..\\outside")]
    [InlineData("/etc/passwd")]
    [InlineData("outside")]
    public void A_path_that_would_leave_the_content_folder_is_refused(string path)
    {
        Assert.Equal("", FullPath(path, is_log: false));
        // The refusal is logged although is_log is false, unlike a missing folder.
        Assert.Equal("loose path refused, it is no resource path inside the content folder: " + path, Assert.Single(lua.Errors));
    }

    [Fact]
    public void Without_a_content_folder_nothing_is_found()
    {
        EditorPathUtil.project = "";
        Assert.Equal("", FullPath("res/ui/login/LoginPanel"));
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void Scripts_point_the_legacy_loader_at_the_built_bundles_and_create_path_records()
    {
        new BundleWriter().AddManifest(new BundleManifest(new Dictionary<string, string[]>()))
            .WriteFile(lua.PackagedDir + "/bundle/" + ResLoader.MANIFEST_BUNDLE);
        new BundleWriter().AddText("hello", "Hello").WriteFile(lua.PackagedDir + "/bundle/text/words.unity3d");
        // The root starts out wrong, so the returned value shows that Init replaces it with the
        // packaged "bundle/" folder.
        var r = lua.Eval("""
            BundlePathUtil.bundle_root = '/nowhere/'
            BundlePathUtil.Init()
            ResManager.Init()
            return BundlePathUtil.bundle_root, ResManager.GetText('hello', 'text/words.unity3d'), PathInfo() ~= nil
            """);
        Assert.Equal(new object[] { lua.PackagedDir.Replace('\\', '/') + "/bundle/", "Hello", true }, r);
        Assert.Empty(lua.Errors);
    }
}
