/*
 * Runs the rapidjson module from a real Lua state and compares what scripts get back with exact
 * .NET values. Each test builds its own LuaFixture, calls StartWith before Eval, and reads the
 * script's return values as an array in return order.
 */
namespace Client.Tests.lua;

public class RapidJsonTests
{
    [Fact]
    public void Decode_and_encode_keep_values_shapes_and_null()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var r = f.Eval("""
            local json = require 'rapidjson'
            local v = json.decode('{"n":1,"f":1.5,"s":"名","t":true,"z":null,"a":[],"o":{},"l":[1,2,3]}')
            local back = json.decode(json.encode(v))
            return v.n, v.f, v.s, v.t, v.z == json.null, #v.l,
                   json.encode(v.a), json.encode(v.o), json.encode({}), json.encode(json.array()), json.encode({3, 2}),
                   json.encode({ k = json.null }), back.s, back.l[3], json.encode('名')
            """);
        // Types count as well as values: JSON 1 comes back as a long and 1.5 as a double. A
        // decoded empty array must still encode as [], while a plain empty Lua table encodes as
        // {}.
        Assert.Equal(new object[] { 1L, 1.5, "名", true, true, 3L, "[]", "{}", "{}", "[]", "[3,2]", "{\"k\":null}", "名", 3L, "\"名\"" }, r);
    }

    [Fact]
    public void Bad_input_gives_nil_and_a_message()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // None of these calls sits in a pcall, so a raised error would end the script before its
        // eight results came back.
        var r = f.Eval("""
            local json = require 'rapidjson'
            local cyclic = {} cyclic.self = cyclic
            local a, ea = json.decode('{"a":')
            local b, eb = json.encode({ f = print })
            local c, ec = json.encode(cyclic)
            local d, ed = json.encode(0/0)
            return a, type(ea), b, type(eb), c, type(ec), d, type(ed)
            """);
        Assert.Equal(new object?[] { null, "string", null, "string", null, "string", null, "string" }, r);
    }

    [Theory]
    [InlineData("ffi")]
    public void Modules_without_a_build_fail_naming_themselves(string module)
    {
        using var f = new LuaFixture();
        f.StartWith();
        var r = f.Eval($"return pcall(require, '{module}')");
        Assert.Equal(false, r[0]);
        Assert.Contains($"module '{module}' is not available", (string)r[1]);
    }
}
