namespace Engine.Tests.Platform;

/// <summary>
/// The test assembly run as a program ("dotnet Engine.Tests.dll append DIR"): appends self-checking
/// record lines and rewrites a whole-or-nothing file without end, printing a line every 20 rounds (the file every 10th),,
/// until it is killed.
/// </summary>
static class WriterProcess
{
    public const string Verb = "append";
    public const string Records = "records.jsonl";
    public const string Whole = "state.json";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        var random = new Random(7);
        for (long round = 0; ; round++)
        {
            // a line that says its own length, so a reader can tell a whole one: "<length>:<that many x>"
            int length = random.Next(1, 20_000);
            LineFile.Append(Path.Combine(args[1], Records), length + ":" + new string('x', length));
            if (round % 10 == 0) AtomicFile.WriteAllBytes(Path.Combine(args[1], Whole), System.Text.Encoding.UTF8.GetBytes(new string('y', length)));
            if (round % 20 == 0) Console.WriteLine(round);
        }
    }

    public static bool IsWhole(string line)
    {
        int colon = line.IndexOf(':');
        return colon > 0 && int.TryParse(line[..colon], out int length) && line.Length - colon - 1 == length && line.AsSpan(colon + 1).IndexOfAnyExcept('x') < 0;
    }
}
