namespace Client;

public static partial class XXTEA
{
    /// <summary>Marker in front of a protected server-list text.</summary>
    public const string HEAD_BOB = "--[[QLKL&xLZ]]";

    /// <summary>The marker followed by the base64 ciphertext under the server-list key; a protected text stays as it is.</summary>
    public static string EncrpytWithHeadBob(string text)
    {
        if (text.Contains(HEAD_BOB, StringComparison.Ordinal))
        {
            Util.Log("已加密,无需重复加密");
            return text;
        }
        return HEAD_BOB + EncryptToBase64String(text, GameConst.ENCRYPT_KEY_SERVER_JSON);
    }

    /// <summary>
    /// Everything after the first marker, deciphered; a text without the marker as it is. A body that
    /// is not base64 fails with <see cref="FormatException"/>, one that does not decipher under the
    /// server-list key with <see cref="InvalidDataException"/>.
    /// </summary>
    public static string DecryptWithHeadBob(string text)
    {
        int at = text.IndexOf(HEAD_BOB, StringComparison.Ordinal);
        if (at < 0)
        {
            Util.Log("无加密,无需重复解密");
            return text;
        }
        return DecryptBase64StringToString(text[(at + HEAD_BOB.Length)..], GameConst.ENCRYPT_KEY_SERVER_JSON)
            ?? throw new InvalidDataException("protected text does not decipher with the server-list key");
    }
}
