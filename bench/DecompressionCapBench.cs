using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Client;
using ICSharpCode.SharpZipLib.BZip2;
using ICSharpCode.SharpZipLib.GZip;

namespace Bench;

/// <summary>
/// Decompressing a normal 1 MB script text through the capped helpers, beside the same stream read
/// to its end with no cap by the same decompressor (copied straight into memory, without the member
/// walk and trailer checks the helpers also make): the cap must cost nothing for inputs that stay under it.
/// </summary>
[MemoryDiagnoser]
public class DecompressionCapBench
{
    byte[] gzip = [], zlib = [], bzip2 = [];

    [Params("gzip", "zlib", "bzip2")]
    public string Format { get; set; } = "gzip";

    [GlobalSetup]
    public void Setup()
    {
        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 40_000).Select(i => $"local v{i} = hero.hp * {i % 97}\n")))[..(1024 * 1024)];
        gzip = ZipHelper.GZip(text);
        zlib = ZipHelper.Zip(text, false);
        bzip2 = ZipHelper.BZip(text);
    }

    [Benchmark(Baseline = true)]
    public byte[] NoCap()
    {
        using Stream stream = Format switch
        {
            "gzip" => new GZipInputStream(new MemoryStream(gzip)),
            "zlib" => new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress),
            _ => new BZip2InputStream(new MemoryStream(bzip2)),
        };
        var output = new MemoryStream();
        stream.CopyTo(output, ZipHelper.BUFFER_LENGTH);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] WithCap() => Format switch
    {
        "gzip" => ZipHelper.UnGZip(gzip),
        "zlib" => ZipHelper.UnZip(zlib, false),
        _ => ZipHelper.UnBZip(bzip2),
    };
}
