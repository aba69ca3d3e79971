/*
 * Measures protobuf encoding and decoding through Lua against the generated .NET code, on one
 * shared message. Setup prepares both sides once: .NET keeps the message and its bytes, while the
 * Lua state keeps a decoded table, the same bytes and two global functions. The Lua benchmarks
 * reach those functions by name through Call, so Setup must have run first.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaState = KeraLua.Lua;

namespace Bench;

/// <summary>
/// The scripts' pb module encoding and decoding a FileDescriptorProto (descriptor.proto's own, about
/// 10 KB of nested messages, repeated fields, enums and strings) from and to a Lua table, beside
/// Google.Protobuf's generated code on the same message and bytes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PbBench
{
    LuaState state = null!;
    FileDescriptorProto message = null!;
    byte[] bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        message = FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData);
        // Serialized again from the parsed message, so both decoders read exactly what the .NET
        // encoder writes.
        bytes = message.ToByteArray();
        state = new LuaState();
        state.OpenLibs();
        Client.LuaModules.Install(state);
        // The schema is wrapped in a set of one file, while the decoded payload is the bare
        // message.
        state.PushBuffer(new FileDescriptorSet { File = { message } }.ToByteArray());
        state.SetGlobal("schema");
        state.PushBuffer(bytes);
        state.SetGlobal("bytes");
        // DoString returns true on failure and leaves the error on the stack top; the last assert
        // compares encoded lengths, not contents.
        if (state.DoString("""
            pb = require 'pb'
            assert(pb.load(schema))
            local T = 'google.protobuf.FileDescriptorProto'
            message = assert(pb.decode(T, bytes))
            function encode() return pb.encode(T, message) end
            function decode() return pb.decode(T, bytes) end
            assert(#encode() == #bytes)
            """)) throw new InvalidOperationException(state.ToString(-1, false));
    }

    [GlobalCleanup]
    public void Cleanup() => state.Dispose();

    /// <summary>
    /// Returns only the result's Lua type, so copying the string or table into .NET is not timed;
    /// the pop keeps the stack level across calls.
    /// </summary>
    int Call(string function)
    {
        state.GetGlobal(function);
        state.PCall(0, 1, 0);
        int type = (int)state.Type(-1);
        state.Pop(1);
        return type;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public byte[] GoogleProtobufEncode() => message.ToByteArray();

    [Benchmark, BenchmarkCategory("encode")]
    public int PbEncode() => Call("encode");

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public FileDescriptorProto GoogleProtobufDecode() => FileDescriptorProto.Parser.ParseFrom(bytes);

    [Benchmark, BenchmarkCategory("decode")]
    public int PbDecode() => Call("decode");
}
