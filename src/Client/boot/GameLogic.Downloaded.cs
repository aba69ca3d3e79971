using System.Security.Cryptography;
using System.Text.Json;

namespace Client;

// Downloaded script and table packs are code: one is run only when the downloaded version file is
// signed with this build's update key and lists the pack's digest.
public sealed partial class GameLogic
{
    /// <summary>Ending of the signature file beside the downloaded version file (base64 of the signature).</summary>
    public const string SIGNATURE_END = ".sig";

    /// <summary>Longest downloaded version file read or downloaded (it lists digests, it is small).</summary>
    public static long MaxVersionFileBytes { get; set; } = 1024 * 1024;

    /// <summary>Longest signature file read or downloaded (a signature in base64 is under a hundred bytes).</summary>
    public static long MaxSignatureBytes { get; set; } = 1024;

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
        byte[]? pack = null;
        bool listed = Checked(root, key, () => MD5Tool.GetByteMD5(pack = LocalFile.ReadAllBytes(root + key + GameConst.RES_END, MaxDownloadedPackBytes)), PackagedUsed);
        return listed ? pack : null;
    }

    /// <summary>
    /// Whether a downloaded file may be moved into place as the file of a key: the version file under
    /// versionRoot (its res/version.res, the list of the batch) is signed with this build's update key
    /// and lists the digest of the file. A refusal is logged with its reason.
    /// </summary>
    public static bool IsListedDownload(string versionRoot, string key, string file) =>
        Checked(versionRoot, key, () => MD5Tool.GetStreamMD5(LocalFile.OpenRegular(file)), "it is not moved into place");

    /// <summary>
    /// The size the signed version file under versionRoot lists for a key: the most a download of it may
    /// bring. Null, with the refusal logged, when the file is not signed for this build or lists no such key.
    /// </summary>
    public static long? ListedSize(string versionRoot, string key)
    {
        var entry = SignedEntry(versionRoot, key, "it is not downloaded");
        return entry?.Size;
    }

    /// <summary>The signature of the version file under root, the digest it lists for key, and digestOf() compared with it.</summary>
    static bool Checked(string root, string key, Func<string> digestOf, string consequence)
    {
        var entry = SignedEntry(root, key, consequence);
        if (entry == null) return false;
        try
        {
            if (!string.Equals(digestOf(), entry.Md5, StringComparison.OrdinalIgnoreCase))
                return Refused(key, "its digest differs from the downloaded version file's entry", consequence);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(key, e.Message, consequence);
        }
    }

    /// <summary>The entry of key in the signed version file under root; null, with the refusal logged, when there is none.</summary>
    static VersionList.Entry? SignedEntry(string root, string key, string consequence)
    {
        try
        {
            if (VersionList.ReadSigned(root).Entries.TryGetValue(key, out var entry)) return entry;
            Refused(key, "the downloaded version file lists no digest for it", consequence);
        }
        catch (InvalidDataException)
        {
            Refused(key, "the downloaded version file is not signed with this build's update key", consequence);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Refused(key, e.Message, consequence);
        }
        return null;
    }

    const string PackagedUsed = "the packaged copy is used";

    static void Refused(string key, string reason) => Refused(key, reason, PackagedUsed);

    /// <summary>The one refusal point of downloaded files: logs the key, the reason and what follows; false.</summary>
    static bool Refused(string key, string reason, string consequence)
    {
        Util.LogError($"downloaded {key} refused ({reason}); {consequence}");
        return false;
    }
}
