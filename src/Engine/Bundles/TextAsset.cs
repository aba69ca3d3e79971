using System.Text;

namespace Engine.Bundles;

/// <summary>A text taken from a bundle: its bytes and their UTF-8 reading (a byte-order mark is skipped).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? text;

    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => Text;
}
