/*
 * Runs the update-set verb: checks the arguments, both input folders and the signing key, then
 * hands the work to UpdateSet.Run and prints each changed file. Reading an option removes it from
 * the dictionary, so NoOthers has to follow the last read; whatever is left by then is unknown.
 */
using System.Globalization;

namespace ContentBuilder;

public static partial class Cli
{
    static int UpdateSetVerb(List<string> positional, Dictionary<string, string?> options, TextWriter stdout)
    {
        if (positional.Count != 0) throw new UsageException("update-set takes no positional arguments");
        var content = Required(options, "content");
        var overlay = Required(options, "overlay");
        var output = Required(options, "out");
        var language = Optional(options, "language") ?? "cn";
        // NumberStyles.None admits digits only, so "-1", "+3" and " 3" are refused, as is a number
        // too large for an int.
        int version = int.TryParse(Optional(options, "res-version") ?? "2", NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new UsageException("--res-version must be a whole number");
        NoOthers(options);
        foreach (var folder in new[] { content, overlay })
            if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("folder not found: " + folder);
        var key = UpdateSigner.KeyToUse(stdout) ?? throw new UsageException(UpdateSigner.KEY_VARIABLE + " holds no signing key");
        var changed = UpdateSet.Run(content, overlay, output, version, key, language);
        foreach (var k in changed) stdout.WriteLine(k);
        stdout.WriteLine($"{changed.Count} changed files and the signed version file {version}, into {Path.GetFullPath(output)}");
        return 0;
    }
}
