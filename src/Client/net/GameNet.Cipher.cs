namespace Client;

/// <summary>The time-derived AES scheme of server requests (<see cref="TimeKeyCipher"/>), as the scripts reach it.</summary>
public partial class GameNet
{
    /// <summary>One-based positions in the time digest that make up the 32 key characters.</summary>
    public static IReadOnlyList<int> EncryptCodes => BuildSettings.EncryptCodes;

    /// <summary>Key (32 characters) and IV (16) for a request made at the given Unix second.</summary>
    public static void AesKeyAndIV(long time, out string key, out string iv) => TimeKeyCipher.AesKeyAndIV(time, out key, out iv);

    /// <summary>URL-escapes the text, enciphers it with the key of that time and returns base64.</summary>
    public static string EncryptByTime(string str, long time) => TimeKeyCipher.EncryptByTime(str, time);

    /// <summary>The reverse of <see cref="EncryptByTime"/>; fails on text that is not base64 or not enciphered with that time's key.</summary>
    public static string DecryptByTime(string str, long time) => TimeKeyCipher.DecryptByTime(str, time);
}
