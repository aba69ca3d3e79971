/*
 * Opens the login page in a headless host with no server or scripts behind it, and plays it
 * through its own button. The callback given to the page collects the accepted names, so the list
 * shows both what was passed on and that refused input passed on nothing.
 */
using Client;
using Client.Desktop;

namespace EndToEnd.Tests;

public class LoginPanelTests
{
    [Fact]
    public void Log_in_with_a_blank_account_says_so_on_the_page_until_the_entry_changes_and_a_name_is_taken_trimmed()
    {
        using var state = ClientState.Fresh();
        var dir = Directory.CreateTempSubdirectory("login-panel");
        using var host = new HeadlessHost(Path.Combine(dir.FullName, "packaged"), Path.Combine(dir.FullName, "writable"));
        ClientSetup.Install(host.Loop);
        var logins = new List<string>();
        LoginPanel.Show(logins.Add);
        var login = LoginPanel.Current!.Node.Find("Box/Login")!.Owner.GetComponent<UIButton>()!;
        Assert.Equal("", LoginPanel.Message!.Text);

        foreach (var blank in new[] { "", "   " })
        {
            // Three spaces must fail just as an empty entry does; the page stays open, so the same
            // button serves both rounds.
            LoginPanel.Account!.Text = blank;
            login.OnClick.Invoke();
            Assert.Equal(LoginPanel.NoAccount, LoginPanel.Message!.Text);
        }
        Assert.Empty(logins);

        LoginPanel.Account!.Text = " hero ";
        Assert.Equal("", LoginPanel.Message!.Text);
        login.OnClick.Invoke();
        Assert.Equal(["hero"], logins);
        Assert.Null(LoginPanel.Current);
        dir.Delete(true);
    }
}
