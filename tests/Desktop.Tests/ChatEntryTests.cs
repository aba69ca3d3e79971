namespace Desktop.Tests;

/// <summary>The login page and the chat panel in the real window, typed into and clicked through the X server.</summary>
public class ChatEntryTests
{
    // the login page's box is 480 x 320 at (400, 200): the entry at y 110 in it, Log in at (30, 230);
    // the first screen's Chat button at (280, 560); the chat panel's entry at (330, 490), 400 x 60
    const int AccountX = 640, AccountY = 340, LoginX = 530, LoginY = 460, ChatX = 380, ChatY = 595, SayX = 530, SayY = 520;

    [DisplayFact]
    public void A_blank_account_is_refused_on_the_login_page_and_Enter_says_chat_lines_with_the_entry_kept()
    {
        using var client = new ClientProcess();
        // a first start: the login page asks for the account
        File.Delete(Path.Combine(client.DataDir, "prefs.json"));
        var (code, output) = client.Run(null, pid =>
        {
            // every key is seen by the window before the next step: a click in the frame of the last
            // letter would log in without it
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen login");
            window.Click(AccountX, AccountY);
            window.Type("   ");
            window.Click(LoginX, LoginY);
            client.WaitForOutput("login page: refused an empty account name");
            window.Click(AccountX, AccountY);
            window.Type("typist");
            window.Click(LoginX, LoginY);
            client.WaitForOutput("screen home");
            window.Click(ChatX, ChatY);
            client.WaitForOutput("chat panel shown");
            window.Click(SayX, SayY);
            window.Type("first line");
            window.Enter();
            client.WaitForOutput("chat: typist: first line");
            // no click in between: the entry kept the focus
            window.Type("second line");
            window.Enter();
            client.WaitForOutput("chat: typist: second line");
        }, DrivenWindow.Option, "--verbose", "--count-from", "chat: typist: second line", "--frames", "10");
        Assert.True(code == 0, output);
        Assert.Equal(1, ClientProcess.Occurrences(output, "login page: refused an empty account name"));
    }
}
