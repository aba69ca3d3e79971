/*
 * Turns a command line into the run of one verb and an exit code. Run splits the arguments with
 * Parse, picks the verb method by the first argument and turns the exceptions it catches into a
 * message on stderr and code 1 or 2. Verbs that accept options take them out of the shared
 * dictionary through Required, Optional, Flag and EnvelopeOption, then call NoOthers, which
 * refuses what is left. That order has to hold: an option read after NoOthers would already have
 * been refused as unknown.
 */
using System.Globalization;
using Client;
using Engine.Platform;

namespace ContentBuilder;

/// <summary>The command line: verbs over the formats of the packaged data directory.</summary>
public static partial class Cli
{
    /// <summary>
    /// Kept by hand beside the code: a new verb in Run, a new flag name in Parse or a changed
    /// default in a verb method has to be repeated here. Defaults differ by verb, for example
    /// --res-version is 1 for build and 2 for update-set.
    /// </summary>
    public const string Usage = """
        ContentBuilder: makes the packaged data directory of the client and handles its file formats.

        Usage:
          ContentBuilder build --content DIR --out DIR [--language cn] [--envelope xxtea|base64|plain]
                               [--plain-scripts] [--hash-names] [--res-version N] [--server-key-store] [--review-packs] [--list]
              Builds the script pack, the table packs, the server list, the version file, the copied
              files, both mapping files and the digest list (md5.txt) from a content folder; every
              script is compiled first, and a syntax error fails the build naming its file and line;
              a require of a constant name that finds no script and no built-in module is a warning
              on the error output ("lua/a.lua:3: warning: require 'x.y' finds ..."), and the build goes on:
                lua/**.lua → res/lua.res            table/**.lua → res/table/<language>.res
                table_split/**.lua → res/table/split_<language>.res
                server.json → config.res            files/** → same path     publisher/** → publisher/...
                bundles/PATH/ → res/PATH.res         bundles_x/PATH/ → x_res/PATH.res (review variants)
                legacy/PATH/ → bundle/PATH.unity3d   with res/resinfo.res, res/bundles.json, bundle/Bundle and the review lists
                movies/NAME/ → res/video/NAME.res    (a folder of frames, as the movie verb packs it)
              --server-key-store writes the server list enciphered entry by entry under a new entry key.
              --review-packs also writes the review-mode packs (res/lua_x.res, res/table/<language>_x.res, ...).
              It prints one result line (files, envelope, where) and its warnings; --list also names every file written.
          ContentBuilder new DIR
              Writes a content folder to start a game from: one screen, one table, one bundle and the
              scripts that use them; run it at once with ./scripts/run.sh --watch DIR.
          ContentBuilder movie FRAMES OUT [--fps N] [--alpha] [--envelope xxtea|base64|plain]
              Packs a folder of PNG frames (in name order, one size) and an optional sound.wav or
              sound.ogg into the movie container (docs/movie-format.md), in the envelope (default xxtea).
              --fps (default 12, or movie.json's) and --alpha (the frames' alpha is shown).
          ContentBuilder samples --content DIR
              Writes the sample game's generated sounds (bundles/sound/...) and movies (movies/...)
              into a content folder; the build of the executable runs it before packing.
          ContentBuilder sign FILE
              Signs a version file for download: writes FILE.sig, the base64 ECDSA P-256 / SHA-256 signature,
              with the private key (PKCS#8, base64) in the environment variable UPDATE_SIGNING_KEY; a
              development build without it signs with the build settings' development key, and says so.
          ContentBuilder update-set --content DIR --overlay DIR --out DIR [--res-version N] [--language cn]
              Builds an update set: the resource files that the overlay folder (laid over the content
              folder) changes, and res/version.res listing every resource's digest, size and location,
              signed like "sign". N (default 2) is its version.
          ContentBuilder envelope encode IN OUT [--envelope xxtea|base64|plain]
          ContentBuilder envelope decode IN OUT
              Wraps one file in an envelope, or takes it out of its envelope (any of the three).
          ContentBuilder list PACK
              Lists the entries of a script or table pack (in an envelope or not): name and bytes.
          ContentBuilder digest DIR OUT [--pattern .res]
              Writes the digest list of the files under DIR whose names end with the pattern.
          ContentBuilder autogen ROOT [listcenter|prepare|all]
              Rewrites the script project's generated lists (Lua/Const/ListCenter.lua, ListPrepare.lua).
          ContentBuilder lua-api OUT
              Writes the reference of the types, members and callback shapes the scripts can reach,
              from the binding configuration (the repository keeps it as docs/lua-api.md).

        Exit codes: 0 done, 1 failed, 2 wrong usage.
        """;

    /// <summary>
    /// Returns the process exit code: the verb's own result, 2 for a UsageException, 1 for the
    /// failure types listed in the second catch. An exception of another type passes through to the
    /// caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The length test comes first, so args[0] is read only when there is one. An empty command
        // line prints the same text as --help but counts as wrong usage, hence the 2 below.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            stdout.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            // Parsing stays inside the try so that its UsageException also ends as code 2. It runs
            // before the verb is looked at, so "foo --x" is reported as a missing value for --x,
            // not as an unknown verb.
            var (positional, options) = Parse(args[1..]);
            switch (args[0])
            {
                case "build":
                    return Build(positional, options, stdout, stderr);
                case "envelope":
                    return Envelope(positional, options, stdout);
                case "list":
                    return List(positional, stdout);
                case "new":
                    return New(positional, options, stdout);
                case "digest":
                    return Digest(positional, options, stdout);
                case "movie":
                    return Movie(positional, options, stdout);
                case "samples":
                    return Samples(positional, options, stdout);
                case "sign":
                    return Sign(positional, options, stdout);
                case "update-set":
                    return UpdateSetVerb(positional, options, stdout);
                case "autogen":
                    // Gets the raw arguments after the verb, not the parsed ones, and its return
                    // value becomes the exit code unchanged.
                    return AutoGen.Run(args[1..]);
                case "lua-api":
                    return LuaApi(positional, options, stdout);
                default:
                    throw new UsageException("unknown verb: " + args[0]);
            }
        }
        catch (UsageException e)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine("run with --help for the usage");
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            // The filter names the expected failures of files, formats and arguments.
            // DirectoryNotFoundException, thrown by the verbs for a missing folder, is an
            // IOException and so ends here with code 1.
            stderr.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// A mistake in the command line itself, as opposed to a failure of the work. It derives
    /// straight from Exception, so the filter of the second catch in Run doesn't match it and the
    /// two exit codes stay apart.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    static int Build(List<string> positional, Dictionary<string, string?> options, TextWriter stdout, TextWriter stderr)
    {
        if (positional.Count != 0) throw new UsageException("build takes no positional arguments");
        // The constructor arguments and then the initializers run in the order written, each
        // taking its option out of the dictionary. A missing --content is therefore reported
        // before a missing --out, and both before a bad --envelope or --res-version.
        var o = new BuildOptions(Required(options, "content"), Required(options, "out"))
        {
            Language = Optional(options, "language") ?? "cn",
            Envelope = EnvelopeOption(options),
            ProtectScripts = !Flag(options, "plain-scripts"),
            HashNames = Flag(options, "hash-names"),
            ServerListKeyStore = Flag(options, "server-key-store"),
            ReviewPacks = Flag(options, "review-packs"),
            ResVersion = int.TryParse(Optional(options, "res-version") ?? "1", NumberStyles.None, CultureInfo.InvariantCulture, out var v)
                ? v : throw new UsageException("--res-version must be a whole number"),
            Warnings = stderr,
        };
        // Affects only what is printed, so it isn't part of BuildOptions, but it still has to be
        // taken out before NoOthers runs.
        bool list = Flag(options, "list");
        NoOthers(options);
        var written = PackagedBuild.Run(o);
        // Each pair holds the path asked for and the path it was stored under; the arrow form
        // appears only when the two differ.
        if (list)
            foreach (var (requested, stored) in written) stdout.WriteLine(requested == stored ? requested : requested + " → " + stored);
        stdout.WriteLine($"{written.Count} files, {o.Envelope} envelope, scripts {(o.ProtectScripts ? "protected" : "plain")}, into {Path.GetFullPath(o.Out)}");
        return 0;
    }

    static int LuaApi(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 1) throw new UsageException("lua-api OUT");
        NoOthers(options);
        // UTF8Encoding(false) leaves out the byte order mark, so the file begins directly with the
        // reference text.
        AtomicFile.WriteAllBytes(positional[0], new System.Text.UTF8Encoding(false).GetBytes(LuaApiReference.Write()));
        stdout.WriteLine($"{positional[0]}: {CustomGenConfig.ScriptTypes.Count} types, {CustomGenConfig.CallbackShapes.Count} callback shapes");
        return 0;
    }

    static int New(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 1) throw new UsageException("new DIR");
        // No option is read before this call, so any option given to this verb is refused before a
        // file is written.
        NoOthers(options);
        var written = NewGame.Write(positional[0]);
        foreach (var file in written) stdout.WriteLine(file);
        // Prints the full path, so the DIR in the suggested command stays right when it is run
        // from another folder.
        stdout.WriteLine($"a new game of {written.Count} files in {Path.GetFullPath(positional[0])}; run it with ./scripts/run.sh --watch {Path.GetFullPath(positional[0])}");
        return 0;
    }

    static int Envelope(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        // The count is tested first, so positional[0] is not touched on an empty list.
        if (positional.Count != 3 || positional[0] is not ("encode" or "decode")) throw new UsageException("envelope encode|decode IN OUT");
        bool encode = positional[0] == "encode";
        // For decode the option is deliberately left in the dictionary, so NoOthers refuses
        // "decode IN OUT --envelope plain". Plain is only a starting value there, replaced below
        // once the input has been read.
        var envelope = encode ? EnvelopeOption(options) : FileEnvelope.Plain;
        NoOthers(options);
        var input = File.ReadAllBytes(positional[1]);
        // Found from the input's bytes and used only in the result line; the decoding call below
        // receives the input alone.
        if (!encode) envelope = FileUtils.EnvelopeOf(input);
        var output = encode ? FileUtils.WrapFileBytes(input, envelope) : FileUtils.DecrpytFileBytes(input);
        AtomicFile.WriteAllBytes(positional[2], output);
        stdout.WriteLine($"{positional[2]}: {(encode ? "" : "was ")}{envelope}, {output.Length} bytes");
        return 0;
    }

    static int List(List<string> positional, TextWriter stdout)
    {
        if (positional.Count != 1) throw new UsageException("list PACK");
        ScriptPack pack;
        // The file is taken out of its envelope before the pack is read. An InvalidDataException
        // from either step is thrown again with the file's name, keeping the first as its cause;
        // other failures, such as a missing file, pass on as they are.
        try { pack = ScriptPack.Read(FileUtils.DecrpytFileBytes(File.ReadAllBytes(positional[0]))); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{positional[0]} is not a script or table pack ({e.Message})", e); }
        stdout.WriteLine($"flag {(pack.IsEncrypted ? ScriptPackWriter.EncryptedFlag : "plain")}, {pack.Entries.Count} entries");
        foreach (var (name, chunk) in pack.Entries) stdout.WriteLine($"{name}\t{chunk.Length}");
        return 0;
    }

    static int Digest(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 2) throw new UsageException("digest DIR OUT");
        var pattern = Optional(options, "pattern") ?? ".res";
        NoOthers(options);
        // Checked after the options, so wrong usage (code 2) is reported ahead of a missing folder
        // (code 1).
        if (!Directory.Exists(positional[0])) throw new DirectoryNotFoundException("folder not found: " + positional[0]);
        var dict = MD5Tool.Direct2Dict(positional[0], pattern);
        MD5Tool.SaveDict2File(positional[1], dict);
        stdout.WriteLine($"{dict.Count} files listed in {positional[1]}");
        return 0;
    }

    static int Movie(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 2) throw new UsageException("movie FRAMES OUT");
        var fpsText = Optional(options, "fps");
        // Null means that no rate was given, which leaves the choice to MoviePack.Pack. A given
        // rate must be digits only and lie from 1 to MaxFrameRate, both included: "0" and "12.5"
        // are usage errors.
        int? fps = fpsText == null ? null
            : int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f is >= 1 and <= (int)Engine.Movies.MovieFile.MaxFrameRate
                ? f : throw new UsageException($"--fps must be a whole number from 1 to {Engine.Movies.MovieFile.MaxFrameRate}");
        // Without the flag this is null rather than false, so Pack can tell "not asked for" from a
        // decision; the command line can only turn alpha on.
        bool? alpha = Flag(options, "alpha") ? true : null;
        var envelope = EnvelopeOption(options);
        NoOthers(options);
        var movie = MoviePack.Pack(positional[0], new Engine.Desktop.RaylibImageCodec(), fps, alpha);
        // Reads the packed movie back to get the figures for the result line. It comes before the
        // write, so a movie that the reader refuses with an exception leaves OUT unwritten.
        var read = Engine.Movies.MovieFile.Read(movie);
        AtomicFile.WriteAllBytes(positional[1], FileUtils.WrapFileBytes(movie, envelope));
        // The invariant culture keeps the decimal point the same on every machine: a rate of 12.5
        // prints as "12.5" and 12 as "12".
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{positional[1]}: {read.FrameCount} frames of {read.Width}x{read.Height} at {read.FrameRate:0.##} fps, {(read.Audio.IsEmpty ? "silent" : "with sound")}, {envelope} envelope"));
        return 0;
    }

    static int Samples(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 0) throw new UsageException("samples takes no positional arguments");
        var content = Required(options, "content");
        NoOthers(options);
        // Returns the number of files written in this run, so it can be 0 when the samples are
        // already current.
        int written = SampleMedia.Write(content, new Engine.Desktop.RaylibImageCodec());
        stdout.WriteLine($"sample media in {Path.GetFullPath(content)}: {written} files written, the others already current");
        return 0;
    }

    static int Sign(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 1) throw new UsageException("sign FILE");
        NoOthers(options);
        // The key is settled before the file is read, so a missing key is a usage error (code 2)
        // even when FILE doesn't exist.
        var key = UpdateSigner.KeyToUse(stdout) ?? throw new UsageException(UpdateSigner.KEY_VARIABLE + " holds no signing key");
        // The signature covers the file's exact bytes; any later change to it, even a line ending,
        // calls for signing again.
        var signature = UpdateSigner.Sign(File.ReadAllBytes(positional[0]), key);
        AtomicFile.WriteAllBytes(positional[0] + UpdateSigner.SIGNATURE_END, System.Text.Encoding.UTF8.GetBytes(signature));
        stdout.WriteLine($"{positional[0]}{UpdateSigner.SIGNATURE_END} written");
        return 0;
    }

    /// <summary>
    /// Splits the arguments after the verb into positional ones, in order, and options by name
    /// without the "--". For example "frames out --fps 24 --alpha" gives the positionals frames and
    /// out, with fps = "24" and alpha = null. Names aren't checked against a verb here; that is
    /// left to NoOthers.
    /// </summary>
    static (List<string>, Dictionary<string, string?>) Parse(string[] args)
    {
        var positional = new List<string>();
        // Ordinal comparison makes names case-sensitive: "--Out" is a different option from
        // "--out" and ends up refused as unknown.
        var options = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(args[i]);
                continue;
            }
            var name = args[i][2..];
            // The options that stand alone, for all verbs together. A new flag has to be added
            // here, or it would take the next argument as its value, or fail with "needs a value"
            // at the end of the line.
            bool isFlag = name is "plain-scripts" or "hash-names" or "server-key-store" or "review-packs" or "list" or "alpha";
            if (!isFlag && i + 1 >= args.Length) throw new UsageException("--" + name + " needs a value");
            // The ++i takes the value and also moves the loop past it, so it isn't read again as a
            // positional argument. A repeated option is refused instead of the later one winning.
            if (!options.TryAdd(name, isFlag ? null : args[++i])) throw new UsageException("--" + name + " given twice");
        }
        return (positional, options);
    }

    /// <summary>
    /// Takes the option out like Optional does, and turns its absence into a usage error naming it.
    /// </summary>
    static string Required(Dictionary<string, string?> options, string name) =>
        Optional(options, name) ?? throw new UsageException("--" + name + " is required");

    /// <summary>
    /// Removing the entry marks the option as known to the verb. It can be read only once, since a
    /// second call for the same name returns null.
    /// </summary>
    static string? Optional(Dictionary<string, string?> options, string name) =>
        options.Remove(name, out var value) ? value : null;

    /// <summary>
    /// Goes by presence alone, because Parse stores null as a flag's value; Optional would return
    /// null whether the flag was given or not.
    /// </summary>
    static bool Flag(Dictionary<string, string?> options, string name) => options.Remove(name);

    /// <summary>
    /// Defaults to xxtea when the option is absent. The names match exactly, so "XXTEA" is a usage
    /// error.
    /// </summary>
    static FileEnvelope EnvelopeOption(Dictionary<string, string?> options) => (Optional(options, "envelope") ?? "xxtea") switch
    {
        "xxtea" => FileEnvelope.Xxtea,
        "base64" => FileEnvelope.Base64,
        "plain" => FileEnvelope.Plain,
        var other => throw new UsageException("unknown envelope: " + other),
    };

    /// <summary>
    /// Refuses whatever the verb has not taken out, so call it after the last option is read and
    /// before any work starts. With "new DIR --list", for example, "list" is still there and the
    /// error is "unknown option --list".
    /// </summary>
    static void NoOthers(Dictionary<string, string?> options)
    {
        if (options.Count > 0) throw new UsageException("unknown option --" + options.Keys.First());
    }
}
