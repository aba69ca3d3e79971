using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// Taking a 4 MB pack out of its envelope, beside a plain memory copy of the same bytes (the
/// floor: every decoder has to produce that many bytes anyway). MB/s = 4 / mean seconds.
/// </summary>
[MemoryDiagnoser]
public class EnvelopeBench
{
    const int Size = 4 * 1024 * 1024;
    byte[] contents = [], xxtea = [], base64 = [], copy = [];

    [GlobalSetup]
    public void Setup()
    {
        contents = new byte[Size];
        new Random(42).NextBytes(contents);
        contents[0] = (byte)'{';
        xxtea = FileUtils.WrapFileBytes(contents, FileEnvelope.Xxtea);
        base64 = FileUtils.WrapFileBytes(contents, FileEnvelope.Base64);
        copy = new byte[Size];
    }

    [Benchmark(Baseline = true)]
    public byte[] MemoryCopy()
    {
        Buffer.BlockCopy(contents, 0, copy, 0, Size);
        return copy;
    }

    [Benchmark]
    public byte[] DecodeXxtea() => FileUtils.DecrpytFileBytes(xxtea);

    [Benchmark]
    public byte[] DecodeBase64() => FileUtils.DecrpytFileBytes(base64);

    [Benchmark]
    public byte[] DecodePlain() => FileUtils.DecrpytFileBytes(contents);
}
