/*
 * Checks that entries in CustomGenConfig.BlackList keep methods away from Lua scripts and out of
 * the generated API reference. An entry names a type, a method and optionally the parameter types
 * of one overload. With adds entries around a test body, and the body then opens a LuaFixture or
 * writes the reference, so the list is extended before anything reads it. Entries that match
 * nothing or are ambiguous must stop the environment from opening.
 */
namespace Client.Tests.lua;

/// <summary>The binding configuration's black list, honoured by the bindings of a real Lua state.</summary>
public class BlackListTests
{
    /// <summary>Runs with the given entries added to the black list, then puts the list back.</summary>
    static void With(List<string>[] entries, Action run)
    {
        // The list is shared by the whole process, so the additions are visible to any code that
        // reads it until they are removed.
        var list = CustomGenConfig.BlackList;
        int count = list.Count;
        list.AddRange(entries);
        // The removal sits in a finally block because a failed assertion throws. Only what lies
        // beyond the original count is cut, so the standing entries survive.
        try { run(); }
        finally { list.RemoveRange(count, list.Count - count); }
    }

    [Fact]
    public void Listed_methods_read_as_nil_for_their_type_and_derived_types_and_a_listed_overload_is_refused_by_its_argument_count()
    {
        With([["GameDebugData", "AddButton"], ["Component", "StopAllRoutines"], ["SafeUtil", "EncryptByte", "String", "Encoding", "String"]], () =>
        {
            using var f = new LuaFixture();
            f.StartWith();
            // StopAllRoutines is listed for Component but read through a UIImage, which shows that
            // the ban reaches derived types.
            f.Lua.luaenv!.Interpreter["image"] = new SceneObject("icon").AddComponent<UIImage>();
            // SendBlocking is nil without being among the entries added here, so it comes from the
            // standing list. The pcall catches the refusal of the three-argument EncryptByte,
            // while the one-argument form still returns bytes.
            var r = f.Eval("""
                local request = WebRequest.Get('missing.txt')
                local ok, message = pcall(SafeUtil.EncryptByte, 'hero', nil, 'key')
                return request.SendBlocking, request.Send ~= nil, GameDebugData.AddButton, GameDebugData.Log ~= nil,
                    image.StopAllRoutines, image.StartRoutine ~= nil, #SafeUtil.EncryptByte('hero') > 0, ok, message
                """);
            Assert.Equal(new object?[] { null, true, null, true, null, true, true, false, "EncryptByte with 3 arguments is not available to scripts" }, r);
        });
    }

    [Fact]
    public void The_lua_api_reference_leaves_out_what_the_black_list_names_and_keeps_the_other_overloads()
    {
        // Cuts out the text from one global's heading to the next heading, or to the end for the
        // last one. A missing heading gives a start of -1, and the slice then throws, so the test
        // cannot pass on an empty section.
        static string Section(string reference, string global)
        {
            int start = reference.IndexOf("\n### " + global + "\n", StringComparison.Ordinal);
            int end = reference.IndexOf("\n### ", start + 1, StringComparison.Ordinal);
            return reference[start..(end < 0 ? reference.Length : end)];
        }
        // Taken before any entry is added, this shows that the two methods are normally
        // documented, so their absence later is due to the black list.
        string before = LuaApiReference.Write();
        Assert.Contains("- `static void AddButton(string key, Callback cb)`", Section(before, "GameDebugData"));
        Assert.Contains("- `static byte[] EncryptByte(string content, Encoding encoding, string encrypt_key)`", Section(before, "SafeUtil"));
        Assert.DoesNotContain("SendBlocking", Section(before, "WebRequest"));
        Assert.Contains("- `WebRequest Send()`", Section(before, "WebRequest"));
        With([["GameDebugData", "AddButton"], ["SafeUtil", "EncryptByte", "String", "Encoding", "String"]], () =>
        {
            string after = LuaApiReference.Write();
            Assert.DoesNotContain("AddButton(", Section(after, "GameDebugData"));
            Assert.Contains("Log(", Section(after, "GameDebugData"));
            Assert.DoesNotContain("EncryptByte(string content, Encoding", Section(after, "SafeUtil"));
            Assert.Contains("- `static byte[] EncryptByte(string content)`", Section(after, "SafeUtil"));
        });
    }

    /// <summary>
    /// The first three entries match nothing: a misspelt method, an unknown type and a parameter
    /// list no overload has. The last one does match, but scripts' calls are told apart by argument
    /// count alone, and another Log overload takes two arguments as well.
    /// </summary>
    public static TheoryData<string, string[]> BadEntries() => new()
    {
        { "names no public method", ["WebRequest", "SendBlockin"] },
        { "names no public method", ["NoSuchType", "Send"] },
        { "names no public method", ["SafeUtil", "EncryptByte", "Int32"] },
        { "takes the same number of arguments", ["GameDebugData", "Log", "String", "Int32"] },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_leaves_nothing_out_or_cannot_be_told_apart_stops_the_environment_from_opening(string reason, string[] entry)
    {
        With([entry.ToList()], () =>
        {
            using var f = new LuaFixture();
            var e = Assert.Throws<InvalidOperationException>(() => f.StartWith());
            Assert.Contains(reason, e.Message);
            // The failed start must leave no half-open environment behind, neither in the fixture
            // nor as the current one.
            Assert.Null(f.Lua.luaenv);
            Assert.Null(LuaEnv.Current);
        });
    }
}
