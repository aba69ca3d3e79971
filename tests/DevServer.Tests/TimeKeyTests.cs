
/*
 * Pins the time-keyed cipher to fixed values, so that a change to the key derivation or the cipher
 * shows up even when client and server change together. The test checks key, IV and ciphertext
 * locally, then sends the same text through the running server.
 */
namespace DevServer.Tests;

public sealed class TimeKeyTests : IClassFixture<ServerFixture>
{
    // computed once outside this code base (a digest tool and a command-line AES) for the key
    // positions of build/Settings.props
    const long Time = 1_766_448_000;
    const string Digest = "6ca0684718996541ea3bab27eb953c58";
    const string Key = "e63442a8b39b751c8c96e1a58950b7a6";
    const string Cipher = "wk0IUU5ACGlvbQvB5j3u+ENQNzMGqVzDrkEsOYi7Y0w=";
    readonly ServerFixture fixture;

    public TimeKeyTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    [Fact]
    public void The_key_is_taken_from_the_time_digest_and_client_and_server_agree_on_the_ciphertext()
    {
        TimeKeyCipher.AesKeyAndIV(Time, out var key, out var iv);
        // The IV is the first 16 characters of the 32-character digest, used as text.
        Assert.Equal(Digest[..16], iv);
        Assert.Equal(Key, key);
        Assert.Equal(Cipher, TimeKeyCipher.EncryptByTime("{\"a\":1}", Time));

        using var host = new HeadlessHost();
        var echoed = Wire.Post(host, fixture.Server.BaseUrl, "echo/me", "{\"a\":1}", Time);
        // The raw answer is compared, not the deciphered one from Wire.Read, so the server has to
        // return the very same ciphertext.
        Assert.Equal(Cipher, echoed.Text);
    }
}
