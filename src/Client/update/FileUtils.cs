using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace Client;

/// <summary>
/// The one place where packaged files are found and unwrapped: the path mapper turns a requested
/// packaged path into the stored one, and the envelope reader turns a file's bytes into its contents.
/// </summary>
public static partial class FileUtils
{
    public static string MAPPER_FILE = "3410cff2dc571eb51d403a01855ad9ea";
    public static string FILE_ENCRYPT_KEY = BuildSettings.FileEncryptKey;
    public static string FILE_ENCRYPT_SIGN = "5bec75507f";
    public static string MAPPER_FILE_EXTERNAL = "c4d03f80c63436a366ffc4489c04ad1d";
    public static string FILE_ENCRYPT_SIGN_EXTERNAL = "54fdc0acd2";

    /// <summary>
    /// Mapped, synchronous read of a packaged file with its envelope removed, as UTF-8 text; "" when
    /// the file cannot be read.
    /// </summary>
    public static string ReadText(string filePath)
    {
        var bytes = ReadPackaged(Mapper(filePath));
        return bytes == null ? "" : DecrpytFileBytes2String(bytes);
    }

    /// <summary>
    /// The contents of a file's bytes: deciphered, base64-decoded or as they are, by sign. The body is
    /// read where it lies; the contents are the one array made.
    /// </summary>
    public static byte[] DecrpytFileBytes(byte[] fileBytes)
    {
        if (StartsWithSign(fileBytes, FILE_ENCRYPT_SIGN, out int xxteaSign))
        {
            return XXTEA.Decrypt(fileBytes.AsSpan(xxteaSign), XXTEA.KeyBytes(FILE_ENCRYPT_KEY, stackalloc byte[XXTEA.KeyStackLimit]))
                ?? throw new InvalidDataException("enciphered file does not decipher with the file key (damaged or made for another build)");
        }
        if (StartsWithSign(fileBytes, FILE_ENCRYPT_SIGN_EXTERNAL, out int base64Sign))
        {
            return DecodeBase64(fileBytes.AsSpan(base64Sign));
        }
        return fileBytes;
    }

    public static string DecrpytFileBytes2String(byte[] fileBytes) => ReadFileContents(fileBytes, Encoding.UTF8.GetString);

    /// <summary>Reads the contents of a file's bytes while they are at hand (see <see cref="ReadFileContents{T}"/>).</summary>
    internal delegate T ContentsReader<T>(ReadOnlySpan<byte> contents);

    /// <summary>
    /// The contents of a file's bytes, as <see cref="DecrpytFileBytes"/> gives them, handed to a reader
    /// that is done with them when it returns: a base64 body is decoded into a pooled buffer instead
    /// of an array of its own. Errors as <see cref="DecrpytFileBytes"/>.
    /// </summary>
    internal static T ReadFileContents<T>(byte[] fileBytes, ContentsReader<T> read)
    {
        if (EnvelopeOf(fileBytes) != FileEnvelope.Base64) return read(DecrpytFileBytes(fileBytes));
        StartsWithSign(fileBytes, FILE_ENCRYPT_SIGN_EXTERNAL, out int sign);
        var text = fileBytes.AsSpan(sign);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, DecodedLength(text)));
        try { return read(buffer.AsSpan(0, DecodeBase64(text, buffer))); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Wraps contents the way <see cref="DecrpytFileBytes"/> unwraps them.</summary>
    public static byte[] WrapFileBytes(byte[] contents, FileEnvelope envelope) => envelope switch
    {
        FileEnvelope.Xxtea => [.. Encoding.UTF8.GetBytes(FILE_ENCRYPT_SIGN), .. XXTEA.Encrypt(contents, FILE_ENCRYPT_KEY)],
        FileEnvelope.Base64 => [.. Encoding.UTF8.GetBytes(FILE_ENCRYPT_SIGN_EXTERNAL), .. Encoding.UTF8.GetBytes(Convert.ToBase64String(contents))],
        _ => contents,
    };

    /// <summary>The envelope a file's bytes carry, by sign.</summary>
    public static FileEnvelope EnvelopeOf(byte[] fileBytes) =>
        StartsWithSign(fileBytes, FILE_ENCRYPT_SIGN, out _) ? FileEnvelope.Xxtea
        : StartsWithSign(fileBytes, FILE_ENCRYPT_SIGN_EXTERNAL, out _) ? FileEnvelope.Base64
        : FileEnvelope.Plain;

    /// <summary>Whether bytes begin with the UTF-8 form of a sign, and its length in bytes.</summary>
    static bool StartsWithSign(ReadOnlySpan<byte> bytes, string sign, out int length)
    {
        var encoded = Encoding.UTF8.GetByteCount(sign) <= 64 ? stackalloc byte[64] : new byte[Encoding.UTF8.GetByteCount(sign)];
        length = Encoding.UTF8.GetBytes(sign, encoded);
        return bytes.StartsWith(encoded[..length]);
    }

    public static bool IsBeginWithSign(byte[]? ctxByte, byte[]? signByte) =>
        ctxByte != null && signByte != null && ctxByte.AsSpan().StartsWith(signByte);

    public static bool IsSignEquals(byte[]? b1, byte[]? b2) =>
        b1 != null && b2 != null && b1.AsSpan().SequenceEqual(b2);

    /// <summary>
    /// Standard padded base64 straight from the UTF-8 bytes into an array of the exact decoded size
    /// (white space is skipped, as by the text decoder; only then is the result cut to length).
    /// </summary>
    static byte[] DecodeBase64(ReadOnlySpan<byte> text)
    {
        var output = GC.AllocateUninitializedArray<byte>(DecodedLength(text));
        int written = DecodeBase64(text, output);
        return written == output.Length ? output : output[..written];
    }

    /// <summary>Decodes into a buffer of at least <see cref="DecodedLength"/> bytes; returns how many it wrote.</summary>
    static int DecodeBase64(ReadOnlySpan<byte> text, Span<byte> output)
    {
        if (Base64.DecodeFromUtf8(text, output, out _, out int written) != OperationStatus.Done)
            throw new FormatException("the base64 body of the file is not valid base64");
        return written;
    }

    /// <summary>
    /// The decoded size of a padded base64 text without white space; never less than the decoded
    /// size of any text (with white space it is an upper bound).
    /// </summary>
    static int DecodedLength(ReadOnlySpan<byte> text)
    {
        if ((text.Length & 3) != 0) return Base64.GetMaxDecodedFromUtf8Length(text.Length);
        int padding = text.Length == 0 ? 0 : text[^1] != '=' ? 0 : text[^2] == '=' ? 2 : 1;
        return text.Length / 4 * 3 - padding;
    }

    /// <summary>The bytes of a packaged file, or null (logged) when it cannot be read.</summary>
    static byte[]? ReadPackaged(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("读取失败:" + path + " " + e.Message);
            return null;
        }
    }
}
