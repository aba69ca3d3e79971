using System.Runtime.CompilerServices;
using System.Text;

namespace ContentBuilder.Tests;

/// <summary>A temporary folder holding a content folder and the build output, deleted on dispose.</summary>
sealed class Workspace : IDisposable
{
    public Workspace() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "builder-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
    public string Content => Root + "/content";
    public string Out => Root + "/out";

    public void Put(string relative, string text)
    {
        var full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    public byte[] Unwrapped(string stored) => Client.FileUtils.DecrpytFileBytes(File.ReadAllBytes(Path.Combine(Out, stored)));

    /// <summary>The repository's sample content folder (found from this source file, wherever the build output goes).</summary>
    public static string Sample => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SourceFile())!, "../../content/sample"));

    static string SourceFile([CallerFilePath] string path = "") => path;

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
