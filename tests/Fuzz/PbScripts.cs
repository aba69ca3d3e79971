using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaState = KeraLua.Lua;

namespace Fuzz;

/// <summary>
/// The scripts' "pb" module under fuzzing, as scripts call it in a fresh Lua state: pb.decode of a
/// message of descriptor.proto's own schema, and pb.load of a schema followed by a decode of every
/// type it gave. Neither may raise: a damaged input is nil (or false) and a message.
/// </summary>
static class PbScripts
{
    /// <summary>descriptor.proto as a serialized FileDescriptorSet: the schema, and a message of it.</summary>
    public static readonly byte[] DescriptorSet =
        new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData) } }.ToByteArray();

    public static void Decode(byte[] bytes) => Run(bytes, """
        assert(pb.load(schema))
        assert(pb.decode('google.protobuf.FileDescriptorSet', input) or true)
        """);

    public static void Load(byte[] bytes) => Run(bytes, """
        if pb.load(input) then
            for name, _, kind in pb.types() do
                if kind ~= 'enum' then pb.decode(name, schema) pb.defaults(name) end
            end
        end
        """);

    static void Run(byte[] input, string script)
    {
        using var state = new LuaState();
        state.OpenLibs();
        Client.LuaModules.Install(state);
        state.PushBuffer(input);
        state.SetGlobal("input");
        state.PushBuffer(DescriptorSet);
        state.SetGlobal("schema");
        if (state.DoString("pb = require 'pb'\n" + script)) throw new InvalidOperationException("pb raised: " + state.ToString(-1, false));
    }
}
