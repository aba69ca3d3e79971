using System.Runtime.CompilerServices;
using ContentBuilder;

namespace Client.Tests.lua;

/// <summary>
/// A Lua environment with the "pb" module required as the global pb and the test schemas of lua/pb
/// (compiled by protoc) loaded; bytes cross as Lua strings through globals, and protoc stands by as
/// the outside encoder and decoder of the same files.
/// </summary>
sealed class PbFixture : IDisposable
{
    static readonly string[] Files = ["common.proto", "kinds.proto", "legacy.proto"];
    static readonly Lazy<byte[]> descriptors = new(() => ProtoCompiler.Compile(Folder(), Files));

    public PbFixture()
    {
        Lua.StartWith();
        SetBytes("descriptors", Descriptors);
        Eval("""
            pb = require 'pb'
            assert(pb.load(descriptors))
            -- the path of the first difference between two values, or nil when they are the same
            function diff(a, b, path)
                path = path or 'value'
                if type(a) ~= 'table' or type(b) ~= 'table' then
                    if a == b or a ~= a and b ~= b then return nil end
                    return path .. ': ' .. tostring(a) .. ' ~= ' .. tostring(b)
                end
                for k, v in pairs(a) do
                    local d = diff(v, b[k], path .. '.' .. tostring(k))
                    if d then return d end
                end
                for k in pairs(b) do
                    if a[k] == nil then return path .. '.' .. tostring(k) .. ': missing on the left' end
                end
            end
            """);
    }

    public LuaFixture Lua { get; } = new();

    /// <summary>The serialized FileDescriptorSet of the test schemas.</summary>
    public static byte[] Descriptors => descriptors.Value;

    public object[] Eval(string text) => Lua.Eval(text);

    public void SetBytes(string global, byte[] bytes)
    {
        var state = Lua.Lua.luaenv!.Interpreter.State;
        state.PushBuffer(bytes);
        state.SetGlobal(global);
    }

    public byte[] GetBytes(string global)
    {
        var state = Lua.Lua.luaenv!.Interpreter.State;
        state.GetGlobal(global);
        var bytes = state.ToBuffer(-1, false);
        state.Pop(1);
        return bytes ?? throw new InvalidOperationException(global + " is not a string");
    }

    /// <summary>protoc --encode of a message in text format.</summary>
    public static byte[] ProtocEncode(string type, string text) =>
        ProtoCompiler.Run(["--proto_path=" + Folder(), "--encode=" + type, "kinds.proto", "legacy.proto"], System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>protoc --decode of a message to text format, one field per line.</summary>
    public static string ProtocDecode(string type, byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(ProtoCompiler.Run(["--proto_path=" + Folder(), "--decode=" + type, "kinds.proto", "legacy.proto"], bytes));

    static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "pb");

    public void Dispose() => Lua.Dispose();
}
