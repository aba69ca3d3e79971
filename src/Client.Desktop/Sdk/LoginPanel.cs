using Engine;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.UI.Controls;
using Engine.UI.Widgets;

namespace Client.Desktop;

/// <summary>
/// The desktop stand-in's login page, as the platform SDK shows one when the game asks for a login:
/// an account name, Log in, which answers the SDK's login with that account, and Cancel, which closes
/// the page and answers nothing. Log in with no account name (or only spaces) is refused on the page:
/// it says so under the entry (until the entry changes) and stays.
/// </summary>
public static class LoginPanel
{
    public const string Title = "Sign in";
    public const string NoAccount = "Enter an account name to log in";
    /// <summary>Saved preference holding the account of the device's remembered session (see <see cref="QorinSdkHost.RememberedAccount"/>).</summary>
    public const string ACCOUNT_PREF = "sdk_desktop_account";

    /// <summary>The page while it is up.</summary>
    public static SceneObject? Current { get; private set; }

    /// <summary>The account entry of the page while it is up.</summary>
    public static UIInputField? Account => Current?.Node.Find("Box/Account")?.Owner.GetComponent<UIInputField>();

    /// <summary>The line under the entry: why the last Log in was refused, "" before any.</summary>
    public static UIText? Message => Current?.Node.Find("Box/Message")?.Owner.GetComponent<UIText>();

    /// <summary>Shows the page (once: a second login request while it is up does nothing); login runs with the account name.</summary>
    public static void Show(Action<string> login)
    {
        if (SceneObject.IsAlive(Current)) return;
        var (dialog, box) = StandInDialog.Open("LoginPanel", Title);
        var account = UIBuild.Input(StandInDialog.Place("Account", box, 40, 110, 400, 60), "Account name", 26);
        account.CharacterLimit = 24;
        var message = UIBuild.Text(StandInDialog.Place("Message", box, 40, 175, 400, 40), "", 20, Color.FromBytes(190, 40, 40));
        account.OnValueChanged.AddListener(_ => message.Text = "");
        StandInDialog.Button(box, "Login", 30, "Log in", UIStartScene.RetryColor, () =>
        {
            string name = account.Text.Trim();
            if (name.Length == 0)
            {
                message.Text = NoAccount;
                Log.Info("login page: refused an empty account name");
                return;
            }
            Close();
            login(name);
        });
        StandInDialog.Button(box, "Cancel", 250, "Cancel", UIStartScene.QuitColor, Close);
        Current = dialog;
    }

    public static void Close()
    {
        if (SceneObject.IsAlive(Current)) Current!.Destroy();
        Current = null;
    }
}
