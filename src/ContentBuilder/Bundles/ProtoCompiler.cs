using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace ContentBuilder;

/// <summary>
/// Compiles the .proto files of a bundle folder with protoc (from the Google.Protobuf.Tools package
/// the builder is built with) into one serialized FileDescriptorSet holding every file and its
/// imports, which scripts load with pb.loadfile. Imports are found in the folder itself and among
/// protoc's well-known types. A file protoc refuses fails the build with protoc's own message.
/// </summary>
public static class ProtoCompiler
{
    public const string ENDING = Client.LooseBundle.PROTO_ENDING;

    /// <summary>The bundle entry that holds the descriptor set, first in its bundle so a text load finds it.</summary>
    public const string ENTRY = "descriptors";

    /// <summary>The package's tools folder: protoc for each platform and the well-known .proto files.</summary>
    static string Tools => typeof(ProtoCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ProtocTools").Value!;

    static string Executable
    {
        get
        {
            string platform = OperatingSystem.IsWindows() ? "windows_x64/protoc.exe"
                : OperatingSystem.IsMacOS() ? "macosx_x64/protoc"
                : RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux_aarch64/protoc" : "linux_x64/protoc";
            return Path.Combine(Tools, platform);
        }
    }

    /// <summary>The descriptor set of the given files (paths relative to folder, "/" separated).</summary>
    public static byte[] Compile(string folder, IEnumerable<string> files)
    {
        var output = Path.Combine(Path.GetTempPath(), "protoc-" + Guid.NewGuid().ToString("N") + ".pb");
        try
        {
            // run in the folder, so protoc's messages name the files as the folder does
            Run(["--proto_path=.", "--proto_path=" + Tools, "--include_imports", "--descriptor_set_out=" + output, .. files], null, folder);
            return File.ReadAllBytes(output);
        }
        finally { File.Delete(output); }
    }

    /// <summary>Runs protoc in folder with these arguments and input; its output, or <see cref="InvalidDataException"/> with its message.</summary>
    public static byte[] Run(IEnumerable<string> arguments, byte[]? input, string? folder = null)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = folder ?? Environment.CurrentDirectory,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var protoc = Process.Start(start) ?? throw new InvalidDataException("protoc did not start: " + Executable);
        var error = new List<string>();
        protoc.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (error) error.Add(e.Data);
        };
        protoc.BeginErrorReadLine();
        if (input != null) protoc.StandardInput.BaseStream.Write(input); // protoc reads all its input before it writes
        protoc.StandardInput.Close();
        var output = new MemoryStream();
        protoc.StandardOutput.BaseStream.CopyTo(output);
        protoc.WaitForExit();
        if (protoc.ExitCode != 0) lock (error) throw new InvalidDataException("protoc: " + string.Join("\n", error).Trim());
        return output.ToArray();
    }
}
