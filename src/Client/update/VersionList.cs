using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The version list of an update set (res/version.res), as the update set's builder writes it and
/// its signature file (res/version.res.sig, base64) signs it:
/// <code>
/// {"version":{"md5":"3","bin":false},
///  "res/lua":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":39759}, ...}
/// </code>
/// "version"."md5" is the version, a whole number above 0 (as decimal text or a number), and its "bin"
/// a boolean when given. Every other member is a resource key (under "res/", staying inside its data
/// directory, <see cref="BundleKey.IsSafe"/>) whose entry is an object with "md5" (32 hexadecimal
/// digits), "bin" (boolean: the packaged copy is used) and "size" (whole bytes, 0 or more). Members
/// beyond these are ignored. <see cref="Parse"/> is a decoder of outside bytes: anything else fails with
/// <see cref="JsonException"/>, whose message names the member at fault.
/// </summary>
public sealed class VersionList
{
    /// <summary>One resource of the list.</summary>
    public sealed record Entry(string Md5, bool Bin, long Size);

    VersionList(int version, Dictionary<string, Entry> entries, string text)
    {
        Version = version;
        Entries = entries;
        Text = text;
    }

    /// <summary>The list as JSON text, without white space.</summary>
    public string Text { get; }

    /// <summary>The resource version the list brings.</summary>
    public int Version { get; }

    /// <summary>Every resource key of the list but "version", with its entry.</summary>
    public IReadOnlyDictionary<string, Entry> Entries { get; }

    const string VERSION = "version";

    /// <summary>The list in the bytes; <see cref="JsonException"/> for anything but the form above.</summary>
    public static VersionList Parse(ReadOnlySpan<byte> bytes)
    {
        var list = JsonText.ParseOutside(bytes) as JsonObject ?? throw new JsonException("the list is not a JSON object");
        int version = 0;
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (key, value) in list)
        {
            var entry = value as JsonObject ?? throw Wrong(key, "is not an object");
            if (key == VERSION)
            {
                version = VersionOf(entry["md5"]) ?? throw Wrong(key, "has no version number above 0");
                if (entry["bin"] is { } bin && !IsBool(bin)) throw Wrong(key, "has a \"bin\" that is not true or false");
                continue;
            }
            if (!key.StartsWith(GameConst.RES_ROOT, StringComparison.Ordinal) || !BundleKey.IsSafe(key)) throw Wrong(key, "is not a resource key");
            var md5 = TextOf(entry["md5"]) is { Length: 32 } digest && digest.All(char.IsAsciiHexDigit) ? digest : throw Wrong(key, "has no digest of 32 hexadecimal digits");
            var useIn = entry["bin"] is JsonValue b && b.TryGetValue(out bool flag) ? flag : throw Wrong(key, "has no \"bin\" of true or false");
            var size = entry["size"] is JsonValue s && s.GetValueKind() == JsonValueKind.Number && s.TryGetValue(out long n) && n >= 0 ? n : throw Wrong(key, "has no size in whole bytes");
            entries[key] = new Entry(md5, useIn, size);
        }
        if (version == 0) throw new JsonException("the list has no \"version\" entry");
        return new VersionList(version, entries, list.ToJsonString(JsonText.Compact));
    }

    /// <summary>
    /// The list under root (root + res/version.res) when its signature file beside it holds this build's
    /// update signature of it; both read within their caps. <see cref="InvalidDataException"/> when it is
    /// not so signed, <see cref="JsonException"/> when it is signed but not a list, IO errors as they come.
    /// </summary>
    public static VersionList ReadSigned(string root)
    {
        string path = root + GameConst.RES_VERSION + GameConst.RES_END;
        var bytes = LocalFile.ReadAllBytes(path, GameLogic.MaxVersionFileBytes);
        var signed = File.Exists(path + GameLogic.SIGNATURE_END) && IsSigned(bytes, LocalFile.ReadAllBytes(path + GameLogic.SIGNATURE_END, GameLogic.MaxSignatureBytes));
        if (!signed) throw new InvalidDataException("it is not signed with this build's update key");
        return Parse(bytes);
    }

    /// <summary>Whether the signature file's text is the base64 of this build's update signature of the bytes.</summary>
    static bool IsSigned(byte[] bytes, byte[] signatureFile)
    {
        try { return GameLogic.IsSignedForThisBuild(bytes, Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim())); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException) { return false; }
    }

    static JsonException Wrong(string key, string what) => new($"entry \"{key}\" {what}");

    static bool IsBool(JsonNode node) => node.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    static string? TextOf(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>The version in "md5", given as a whole number or as its decimal text; null when it is neither or not above 0.</summary>
    static int? VersionOf(JsonNode? md5)
    {
        int n = 0;
        bool found = md5 is JsonValue v && (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out n)
            || TextOf(md5) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n));
        return found && n > 0 ? n : null;
    }
}
