using System.Reflection;
using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>
/// Signs version files for download, the way the client checks them before it runs a downloaded
/// script pack: ECDSA P-256 over the file's bytes with SHA-256, the signature in base64 in a file
/// beside it. The private key is a build setting given to this step only.
/// </summary>
public static class UpdateSigner
{
    public const string KEY_VARIABLE = "UPDATE_SIGNING_KEY";
    public const string SIGNATURE_END = Client.GameLogic.SIGNATURE_END;

    /// <summary>
    /// The key in <see cref="KEY_VARIABLE"/>; without one, in a development build the development key of the
    /// build settings, said on <paramref name="said"/>. Null when there is neither.
    /// </summary>
    public static string? KeyToUse(TextWriter said)
    {
        var key = Environment.GetEnvironmentVariable(KEY_VARIABLE);
        if (!string.IsNullOrEmpty(key)) return key;
        var development = typeof(UpdateSigner).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DevelopmentSigningKey")?.Value;
        if (string.IsNullOrEmpty(development)) return null;
        said.WriteLine($"signing with the development key of the build settings (UpdateSigningKey), since {KEY_VARIABLE} is not set");
        return development;
    }

    /// <summary>The base64 signature of data with the PKCS#8 private key given in base64.</summary>
    public static string Sign(byte[] data, string privateKeyBase64)
    {
        using var key = ECDsa.Create();
        try { key.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKeyBase64), out _); }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new InvalidDataException("the signing key is not a base64 PKCS#8 ECDSA key: " + e.Message, e);
        }
        return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256));
    }
}
