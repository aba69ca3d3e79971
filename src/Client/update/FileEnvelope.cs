namespace Client;

/// <summary>How a packaged file's contents are wrapped.</summary>
public enum FileEnvelope
{
    /// <summary>The bytes as they are.</summary>
    Plain,
    /// <summary>The XXTEA sign, then the ciphertext under the file key.</summary>
    Xxtea,
    /// <summary>The base64 sign, then the base64 text.</summary>
    Base64,
}
