using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

// Downloaded script and table packs are code: one is run only when the downloaded version file is
// signed with this build's update key and lists the pack's digest.
public sealed partial class GameLogic
{
    /// <summary>Ending of the signature file beside the downloaded version file (base64 of the signature).</summary>
    public const string SIGNATURE_END = ".sig";

    /// <summary>Longest downloaded version file read (it lists digests, it is small).</summary>
    public static long MaxVersionFileBytes { get; set; } = 1024 * 1024;

    /// <summary>Longest downloaded pack read.</summary>
    public static long MaxDownloadedPackBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Whether signature (base64-decoded) is this build's update signature of data.</summary>
    public static bool IsSignedForThisBuild(byte[] data, byte[] signature)
    {
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(BuildSettings.UpdatePublicKey), out _);
        return key.VerifyData(data, signature, HashAlgorithmName.SHA256);
    }

    /// <summary>
    /// The downloaded pack of a key (its file as stored, no envelope), or null — with a log line — when
    /// the version file is unsigned, signed with another key, lists no digest for the pack, or the
    /// pack's digest differs; the caller then uses the packaged copy.
    /// </summary>
    static byte[]? ReadDownloaded(string key)
    {
        string root = Bundles.OutPath;
        string versionPath = root + GameConst.RES_VERSION + GameConst.RES_END;
        try
        {
            var version = LocalFile.ReadAllBytes(versionPath, MaxVersionFileBytes);
            var signature = Convert.FromBase64String(Encoding.ASCII.GetString(LocalFile.ReadAllBytes(versionPath + SIGNATURE_END, MaxVersionFileBytes)).Trim());
            if (!IsSignedForThisBuild(version, signature))
                return Refused(key, "the downloaded version file is not signed with this build's update key");
            var md5 = ListedDigest(version, key);
            if (md5 == null) return Refused(key, "the downloaded version file lists no digest for it");
            var pack = LocalFile.ReadAllBytes(root + key + GameConst.RES_END, MaxDownloadedPackBytes);
            if (!string.Equals(MD5Tool.GetByteMD5(pack), md5, StringComparison.OrdinalIgnoreCase))
                return Refused(key, "its digest differs from the downloaded version file's entry");
            return pack;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException or CryptographicException)
        {
            return Refused(key, e.Message);
        }
    }

    /// <summary>
    /// The digest the downloaded version file lists for a key, or null when it lists none; a file that
    /// is not a JSON object (malformed, not UTF-8, a member given twice) fails with <see cref="JsonException"/>.
    /// </summary>
    internal static string? ListedDigest(byte[] version, string key)
    {
        var list = JsonText.ParseOutside(version) as JsonObject ?? throw new JsonException("the downloaded version file is not a JSON object");
        return list[key] is JsonObject entry && entry["md5"] is JsonValue md5Value && md5Value.TryGetValue(out string? md5) && md5.Length > 0 ? md5 : null;
    }

    static byte[]? Refused(string key, string reason)
    {
        Util.LogError($"downloaded {key} refused ({reason}); the packaged copy is used");
        return null;
    }
}
