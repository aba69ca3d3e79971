/*
 * Checks AutoGen, which rewrites Lua list files from the scripts, prefabs and atlas directories it
 * finds under a project root. Each test builds a small tree in a temporary directory, runs the
 * generator through Run or one of its Gen methods, and compares the whole text of the resulting
 * file. Two rules recur: a second run must change nothing, and a list without its expected markers
 * must be left untouched.
 */
namespace Client.Tests.lua;

public sealed class AutoGenTests : IDisposable
{
    /// <summary>
    /// A new random name for each test instance keeps tests from seeing one another's trees.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "autogen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory or a file still in use raises an IOException, which is ignored so
        // that cleanup does not fail a test that has passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    void Touch(string relative, string text = "")
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    string Read(string relative) => File.ReadAllText(Path.Combine(root, relative));

    [Fact]
    public void Screen_list_keeps_listed_views_adds_new_ones_and_writes_the_version_blocks()
    {
        // "Old" has no script of its own yet must stay, and "BagView" must not be added again.
        // "Bag" is part of a listed name but still counts as new, so names have to be compared
        // whole.
        Touch("Lua/Const/ListCenter.lua", "\n\n\nlocal ListCenter = {}\nListCenter.view_list = {\n    'BagView',\n    'Old',\n}\nreturn ListCenter\n");
        // A suffix such as _1 assigns an item to that version block and is cut from the name
        // there: Shop_1 becomes Shop in block 1 and Panel_2 becomes Panel in block 2. Items
        // without a suffix enter no block, and the view list keeps the full Shop_1.
        foreach (var v in new[] { "BagView", "Bag", "Main", "Shop_1" }) Touch($"Lua/View/{v}.lua");
        Touch("res/prefab/ui/Panel_2.prefab");
        Touch("res/prefab/ui/Panel.prefab");
        Directory.CreateDirectory(Path.Combine(root, "res/image/atlas/common/icons_1"));
        Directory.CreateDirectory(Path.Combine(root, "res/image/atlas/plain"));

        // Run reports success as 0 and failure as 1, like a process exit code.
        Assert.Equal(0, AutoGen.Run(new[] { root, "listcenter" }));

        Assert.Equal("""



            local ListCenter = {}
            ListCenter.view_list = {
                'BagView',
                'Old',
                'Bag',
                'Main',
                'Shop_1',
            }

            ListCenter.Ver = {}
            ListCenter.Ver[1] = {
                view_list = {
                    Shop = true,
                },
                atlas_list = {
                    ["common/icons"] = true,
                },
            }

            ListCenter.Ver[2] = {
                prefab_list = {
                    Panel = true,
                },
            }

            ListCenter.Ver[3] = {
            }


            return ListCenter

            """.ReplaceLineEndings("\n"), Read("Lua/Const/ListCenter.lua"));

        // a second run lists nothing twice
        var first = Read("Lua/Const/ListCenter.lua");
        AutoGen.GenListCenter(root);
        Assert.Equal(first, Read("Lua/Const/ListCenter.lua"));
    }

    [Fact]
    public void Preload_list_survives_a_second_run_and_skips_names_listed_by_hand()
    {
        // Everything up to the marker line is kept and what follows, here "old tail", is replaced.
        // A name found above the marker is skipped even in a comment, which is how buff_skip stays
        // out.
        Touch("Lua/Const/ListPrepare.lua", "local ListPrepare = {}\nListPrepare.x = 1\n\n-- keep out: buff_skip\n-- Auto Start --\nold tail\n");
        foreach (var b in new[] { "buff_fire", "buff_skip", "buff_ice" }) Touch($"res/effect/battle/prefab/buff/{b}.prefab");

        AutoGen.GenPrepareLoad(root);
        var first = Read("Lua/Const/ListPrepare.lua");
        // The file now contains buff_fire and buff_ice below the marker. If those counted as
        // listed by hand, this run would drop them and the list would come out empty.
        AutoGen.GenPrepareLoad(root);

        Assert.Equal(first, Read("Lua/Const/ListPrepare.lua"));
        Assert.Equal("local ListPrepare = {}\nListPrepare.x = 1\n\n-- keep out: buff_skip\n-- Auto Start --\nListPrepare.buff_list = {\n    'buff_fire',\n    'buff_ice',\n}\n\n\nreturn ListPrepare\n", first);
    }

    /// <summary>
    /// The three cases are a file with no view_list, a view_list whose brace is never closed, and a
    /// preload list without the auto start line.
    /// </summary>
    [Theory]
    [InlineData("Lua/Const/ListCenter.lua", "local ListCenter = {}\nreturn ListCenter\n", "listcenter")]
    [InlineData("Lua/Const/ListCenter.lua", "ListCenter.view_list = {\n    'A',\n", "listcenter")]
    [InlineData("Lua/Const/ListPrepare.lua", "local ListPrepare = {}\n", "prepare")]
    public void A_list_without_its_markers_fails_and_stays_as_it_was(string file, string text, string list)
    {
        Touch(file, text);
        Assert.Equal(1, AutoGen.Run(new[] { root, list }));
        Assert.Equal(text, Read(file));
    }
}
