using BenchmarkDotNet.Attributes;
using Client;
using DevServer;

namespace Bench;

/// <summary>
/// A 50 MB update file from the local server over loopback: the client's download (streamed to a
/// temporary file, flushed, moved over the target) beside a bare HttpClient copy of the same file to
/// disk; and the digest check of the downloaded file beside only reading it.
/// </summary>
[MemoryDiagnoser]
public class UpdateDownloadBench
{
    const int Size = 50 * 1024 * 1024;
    readonly string dir = Path.Combine(Path.GetTempPath(), "update-bench-" + Environment.ProcessId);
    DevServerHost server = null!;
    HeadlessHost host = null!;
    readonly HttpClient bare = new();
    string url = "", target = "";

    [GlobalSetup]
    public void Setup()
    {
        var data = new byte[Size];
        new Random(7).NextBytes(data);
        Directory.CreateDirectory(Path.Combine(dir, "update", "res"));
        File.WriteAllBytes(Path.Combine(dir, "update", "res", "big.res"), data);
        server = DevServerHost.StartAsync(new DevServerSettings { UpdateDir = Path.Combine(dir, "update") }).GetAwaiter().GetResult();
        url = server.UpdateUrl + "res/big.res";
        target = Path.Combine(dir, "out", "big.res");
        Directory.CreateDirectory(Path.Combine(dir, "out"));
        File.WriteAllBytes(target, data); // what the read and the digest check take
        host = new HeadlessHost(dir, Path.Combine(dir, "out"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true)]
    public long BareHttpClientToDisk()
    {
        using var body = bare.GetStreamAsync(url).GetAwaiter().GetResult();
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write);
        body.CopyTo(file);
        return file.Length;
    }

    [Benchmark]
    public string? ClientDownload()
    {
        using var request = SavedDownload.Start(url, target, false, WebRequest.DefaultMaxFileBytes);
        while (!request.IsDone)
        {
            host.Step();
            Thread.Yield();
        }
        return SavedDownload.Finish(request, target, false);
    }

    [Benchmark]
    public long ReadTheFile()
    {
        using var file = File.OpenRead(target);
        var chunk = new byte[64 * 1024];
        long n = 0;
        int read;
        while ((read = file.Read(chunk)) > 0) n += read;
        return n;
    }

    [Benchmark]
    public string DigestCheck() => MD5Tool.GetStreamMD5(File.OpenRead(target));
}
