/*
 * Puts a changed copy of the sample's script pack and a version file into the client's writable
 * folder, starts the client, and checks which scripts it runs. Each case spoils one condition,
 * such as the signature, the digest or the review setting. The order of the steps matters: the
 * pack is built first because the version entry holds its digest and size, and the version file is
 * signed last, once its bytes are final. The verdict is read from the first screen's title, the
 * error lines and one log message.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Client;
using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>A downloaded script pack is code: it runs only when the downloaded version file is signed for this build and lists its digest.</summary>
public sealed class LaunchDownloadedPackTests : IClassFixture<DevServerFixture>
{
    const string DownloadedTitle = "Downloaded";
    /// <summary>The start of the first screen's title call in the sample scripts; the update puts a mark before the title.</summary>
    const string TitleCall = "text(node, 'Title', 0, 40, 1280, 80, ";

    readonly DevServerFixture fixture;

    public LaunchDownloadedPackTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        // xUnit builds a new instance for each case but shares the fixture, so the settings are
        // put back here; otherwise the Audit = 1 of the ReviewMode case would carry over.
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    /// <summary>ReviewMode: signed and listed, but the client runs in review-asset mode, whose pack (res/lua_x) has no downloaded copy.</summary>
    public enum PackCase { SignedAndListed, NotSigned, OtherKey, WrongDigest, NoDigest, ReviewMode }

    [Theory]
    [InlineData(PackCase.SignedAndListed, null)]
    [InlineData(PackCase.NotSigned, "res/version.res is refused (it is not signed with this build's update key); the packaged files are used")]
    [InlineData(PackCase.OtherKey, "res/version.res is refused (it is not signed with this build's update key); the packaged files are used")]
    [InlineData(PackCase.WrongDigest, "downloaded res/lua refused (its digest differs from the downloaded version file's entry); the packaged copy is used")]
    [InlineData(PackCase.NoDigest, "res/version.res is damaged (entry \"res/lua\" has no digest of 32 hexadecimal digits); the packaged files are used")]
    [InlineData(PackCase.ReviewMode, null)]
    public void The_downloaded_pack_runs_only_when_signed_and_listed(PackCase @case, string? refusal)
    {
        if (@case == PackCase.ReviewMode) fixture.Server.Settings = fixture.Server.Settings with { Audit = 1 };
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        var pack = DownloadedPack(world);
        // 32 zeros have the form of a digest, so the version file is accepted and only the pack is
        // refused. Removing "md5" instead makes the whole version file count as damaged.
        var entry = new JsonObject { ["md5"] = @case == PackCase.WrongDigest ? new string('0', 32) : MD5Tool.GetByteMD5(pack), ["bin"] = false, ["size"] = pack.Length };
        var version = new JsonObject { ["version"] = new JsonObject { ["md5"] = "200" } };
        if (@case == PackCase.NoDigest) entry.Remove("md5");
        version["res/lua"] = entry;
        var versionBytes = Encoding.UTF8.GetBytes(version.ToJsonString());
        var res = Path.Combine(world.WritableDir, "res");
        Directory.CreateDirectory(res);
        File.WriteAllBytes(Path.Combine(res, "lua.res"), pack);
        File.WriteAllBytes(Path.Combine(res, "version.res"), versionBytes);
        // NotSigned leaves no signature file at all, while OtherKey leaves a well-formed one from
        // a foreign key; both must end in the same refusal.
        if (@case != PackCase.NotSigned) SignWithTheBuilder(Path.Combine(res, "version.res"), @case == PackCase.OtherKey ? OtherKey() : BuildSigningKey());

        world.Start();
        world.Pump(() => world.FirstScreen != null);

        Assert.Equal(@case == PackCase.SignedAndListed, world.Text(world.FirstScreen!, "Title").StartsWith(DownloadedTitle, StringComparison.Ordinal));
        // Only the two forms of refusal are collected; a null expectation means none of them may
        // appear, otherwise exactly one must, matched by its end.
        var refusals = world.Errors.Where(e => e.Contains(" refused (", StringComparison.Ordinal) || e.Contains(" damaged (", StringComparison.Ordinal)).ToArray();
        Assert.True(refusal == null ? refusals.Length == 0 : refusals.Length == 1 && refusals[0].EndsWith(refusal, StringComparison.Ordinal), string.Join("\n", refusals));
        Assert.Contains(world.Lines, l => l.Message == (@case == PackCase.SignedAndListed ? "加载外部 lua" : "加载内部 lua"));
    }

    /// <summary>The sample's script pack with another title, as an update would bring it: the pack file itself, no envelope.</summary>
    static byte[] DownloadedPack(LaunchWorld world)
    {
        var content = Path.Combine(world.WritableDir, "..", "update-content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(LaunchWorld.RepoRoot, "content", "sample", "lua"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, "lua", Path.GetRelativePath(Path.Combine(LaunchWorld.RepoRoot, "content", "sample", "lua"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Turns "80, X" into "80, 'Downloaded ' .. X", a Lua concatenation, so the title
            // itself tells which pack ran. Files without the call are copied unchanged.
            File.WriteAllText(target, File.ReadAllText(file).Replace(TitleCall, TitleCall + $"'{DownloadedTitle} ' .. ", StringComparison.Ordinal));
        }
        var output = Path.Combine(world.WritableDir, "..", "update-out");
        PackagedBuild.Run(new BuildOptions(content, output) { Envelope = FileEnvelope.Plain });
        return File.ReadAllBytes(Path.Combine(output, "res", "lua.res"));
    }

    /// <summary>The content builder's signing step: "sign FILE" with the key in its environment variable.</summary>
    internal static void SignWithTheBuilder(string file, string key)
    {
        // The variable belongs to the whole process, so its former value is put back even when an
        // assertion fails; restoring null removes it again.
        var saved = Environment.GetEnvironmentVariable(UpdateSigner.KEY_VARIABLE);
        Environment.SetEnvironmentVariable(UpdateSigner.KEY_VARIABLE, key);
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Cli.Run(["sign", file], output, output));
            Assert.True(File.Exists(file + UpdateSigner.SIGNATURE_END), output.ToString());
        }
        finally { Environment.SetEnvironmentVariable(UpdateSigner.KEY_VARIABLE, saved); }
    }

    /// <summary>The signing key of this build, from the build settings.</summary>
    internal static string BuildSigningKey() =>
        XDocument.Load(Path.Combine(LaunchWorld.RepoRoot, "build", "Settings.props")).Descendants("UpdateSigningKey").Single().Value.Trim();

    /// <summary>
    /// Makes a new random P-256 key on each call, as Base64 of its PKCS#8 form, so a signature made
    /// with it does not verify against the build's key.
    /// </summary>
    internal static string OtherKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return Convert.ToBase64String(key.ExportPkcs8PrivateKey());
    }
}
