namespace Client;

/// <summary>
/// The desktop stand-in's guest accounts: an account name proves nothing, so the game server answers
/// an account's first login with a credential, which this device keeps in the saved preferences
/// beside the stand-in's account and sends on every later login of that account. A credential is a
/// secret: it is never logged, and a sign-out keeps it (the account stays this device's).
/// </summary>
public static class GuestCredential
{
    /// <summary>Prefix of the saved preference holding one account's credential; the account id follows it.</summary>
    public const string PREF_PREFIX = "sdk_desktop_credential:";

    /// <summary>The credential this device holds for an account; "" when it holds none.</summary>
    public static string Get(string account) => EngineLoop.Current.Preferences.GetString(PREF_PREFIX + account);

    /// <summary>Keeps the credential the game server answered for an account, in place of any before.</summary>
    public static void Keep(string account, string credential) => EngineLoop.Current.Preferences.SetString(PREF_PREFIX + account, credential);
}
