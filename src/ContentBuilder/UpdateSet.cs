using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Client;
using Engine.Platform;

namespace ContentBuilder;

/// <summary>
/// An update set: the files of a packaged build that an overlay folder changes, beside the signed
/// version file that lists every resource of the new build with its digest and size and says which
/// of them to read from the download ("bin": false) and which stay packaged ("bin": true).
/// <code>
/// content + overlay (overlay files replace or add to the content's) → build → res/**.res changed or new
/// res/version.res   {"version":{"md5":"N","bin":false},"res/lua":{"md5":"…","bin":false,"size":…},…}
/// res/version.res.sig   base64 ECDSA P-256 / SHA-256 signature of res/version.res (<see cref="UpdateSigner"/>)
/// </code>
/// Both builds are made without an envelope: downloaded files are read as stored.
/// </summary>
public static class UpdateSet
{
    /// <summary>Builds the set into <paramref name="output"/> (emptied first); returns the keys of the changed files.</summary>
    public static List<string> Run(string content, string overlay, string output, int resVersion, string signingKey, string language = "cn")
    {
        if (!Directory.Exists(overlay)) throw new DirectoryNotFoundException("overlay folder not found: " + overlay);
        var work = Path.Combine(Path.GetTempPath(), "update-set-" + Guid.NewGuid().ToString("N"));
        try
        {
            var merged = Path.Combine(work, "content");
            CopyTree(content, merged);
            CopyTree(overlay, merged);
            var before = Resources(content, Path.Combine(work, "before"), language);
            var after = Resources(merged, Path.Combine(work, "after"), language);
            if (Directory.Exists(output)) Directory.Delete(output, true);
            var version = new JsonObject { ["version"] = new JsonObject { ["md5"] = resVersion.ToString(CultureInfo.InvariantCulture), ["bin"] = false } };
            var changed = new List<string>();
            foreach (var (key, file) in after)
            {
                var bytes = File.ReadAllBytes(file);
                bool same = before.TryGetValue(key, out var old) && File.ReadAllBytes(old).AsSpan().SequenceEqual(bytes);
                version[key] = new JsonObject { ["md5"] = MD5Tool.GetByteMD5(bytes), ["bin"] = same, ["size"] = bytes.Length };
                if (same) continue;
                AtomicFile.WriteAllBytes(Path.Combine(output, key + GameConst.RES_END), bytes);
                changed.Add(key);
            }
            var versionFile = Path.Combine(output, GameConst.RES_VERSION + GameConst.RES_END);
            var text = Encoding.UTF8.GetBytes(version.ToJsonString());
            AtomicFile.WriteAllBytes(versionFile, text);
            AtomicFile.WriteAllBytes(versionFile + UpdateSigner.SIGNATURE_END, Encoding.ASCII.GetBytes(UpdateSigner.Sign(text, signingKey)));
            return changed;
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }

    /// <summary>Key → file of every resource (res/**.res but the version file) of a plain build of the content.</summary>
    static SortedDictionary<string, string> Resources(string content, string output, string language)
    {
        PackagedBuild.Run(new BuildOptions(content, output) { Envelope = FileEnvelope.Plain, Language = language });
        var resources = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (relative, full) in ContentSource.Files(Path.Combine(output, GameConst.RES_ROOT), "*" + GameConst.RES_END))
        {
            var key = GameConst.RES_ROOT + relative[..^GameConst.RES_END.Length];
            if (key != GameConst.RES_VERSION) resources[key] = full;
        }
        return resources;
    }

    static void CopyTree(string from, string to)
    {
        foreach (var (relative, full) in ContentSource.Files(from))
        {
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(full, target, true);
        }
    }
}
