using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Engine.Tests.Bundles;

/// <summary>Collects error lines of the log while alive.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();
    public LogCapture() => Log.MessageReceived += OnMessage;
    void OnMessage(string message, string stack, LogLevel level) { if (level >= LogLevel.Error) Errors.Add(message); }
    public void Dispose() => Log.MessageReceived -= OnMessage;
    public string All => string.Join("\n", Errors);
}

static class BundleTestKit
{
    public static byte[] Sample() => new BundleWriter()
        .AddText("readme", "hello bundle")
        .AddText("story", string.Concat(Enumerable.Repeat("once upon a time ", 40)), compress: true)
        .Add("blob", BundleAssetType.Bytes, Enumerable.Range(0, 64).Select(i => (byte)i).ToArray())
        .ToArray();

    /// <summary>Recomputes the table digest after the table was changed, as a forger would.</summary>
    public static void Resign(byte[] file)
    {
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12));
        if (tableLength <= file.Length - BundleFormat.HeaderLength)
            SHA256.HashData(file.AsSpan(BundleFormat.HeaderLength, (int)tableLength)).CopyTo(file.AsSpan(16));
    }

    /// <summary>Overwrites the raw length of the first entry and re-signs the table, as a forger would.</summary>
    public static byte[] WithFirstRawLength(byte[] file, ulong rawLength)
    {
        var copy = (byte[])file.Clone();
        int table = BundleFormat.HeaderLength;
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(table));
        int rawField = table + 2 + nameLength + 1 + 1 + 8 + 8;
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(rawField), rawLength);
        Resign(copy);
        return copy;
    }
}
