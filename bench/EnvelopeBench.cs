using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// Taking a 4 MB pack out of its envelope, beside the floors in the same run: a plain memory copy of
/// the same bytes into a kept buffer and into a new array (every decoder has to produce that many
/// bytes in an array of its own; a fresh 4 MB array costs far more than the copy, its pages are
/// touched for the first time), and the XXTEA decipher rounds alone over words already in place (the
/// work no XXTEA decoder can skip). A base64 body read where it is consumed at once is decoded into a
/// pooled buffer instead: that one is measured against the copy into a kept buffer. MB/s = 4 / mean seconds.
/// </summary>
[MemoryDiagnoser]
public class EnvelopeBench
{
    const int Size = 4 * 1024 * 1024;
    byte[] contents = [], xxtea = [], base64 = [], copy = [];
    uint[] words = [], key = new uint[4];

    [GlobalSetup]
    public void Setup()
    {
        contents = new byte[Size];
        new Random(42).NextBytes(contents);
        contents[0] = (byte)'{';
        xxtea = FileUtils.WrapFileBytes(contents, FileEnvelope.Xxtea);
        base64 = FileUtils.WrapFileBytes(contents, FileEnvelope.Base64);
        copy = new byte[Size];
        words = MemoryMarshal.Cast<byte, uint>(xxtea.AsSpan(Encoding.UTF8.GetByteCount(FileUtils.FILE_ENCRYPT_SIGN))).ToArray();
        var keyBytes = Encoding.UTF8.GetBytes(FileUtils.FILE_ENCRYPT_KEY);
        keyBytes.AsSpan(0, Math.Min(16, keyBytes.Length)).CopyTo(MemoryMarshal.AsBytes(key.AsSpan()));
    }

    [Benchmark(Baseline = true)]
    public byte[] MemoryCopy()
    {
        Buffer.BlockCopy(contents, 0, copy, 0, Size);
        return copy;
    }

    [Benchmark]
    public byte[] MemoryCopyToNewArray() => contents.AsSpan().ToArray();

    /// <summary>The decipher rounds over the ciphertext's words in place (repeated runs decipher noise; the work is the same).</summary>
    [Benchmark]
    public uint[] CipherRoundsAlone()
    {
        XXTEA.DecryptWords(words, key);
        return words;
    }

    [Benchmark]
    public byte[] DecodeXxtea() => FileUtils.DecrpytFileBytes(xxtea);

    [Benchmark]
    public byte[] DecodeBase64() => FileUtils.DecrpytFileBytes(base64);

    /// <summary>The same body decoded into a pooled buffer for a reader that is done with it at once (here: its last byte).</summary>
    [Benchmark]
    public byte DecodeBase64IntoPooledBuffer() => FileUtils.ReadFileContents(base64, c => c[^1]);

    [Benchmark]
    public byte[] DecodePlain() => FileUtils.DecrpytFileBytes(contents);
}
