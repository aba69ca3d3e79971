/*
 * Writes small settings files to a temporary folder and loads them through DevServerSettings.Load,
 * checking the values that come back and the error raised for unusable content. One further test
 * loads the devserver.json that sits beside the test assembly.
 */
namespace DevServer.Tests;

public class SettingsTests
{
    [Fact]
    public void A_settings_file_uses_the_answer_names_and_its_own_folder_for_the_update_folder()
    {
        var dir = Directory.CreateTempSubdirectory("devsettings");
        try
        {
            var file = Path.Combine(dir.FullName, "s.json");
            File.WriteAllText(file, """
                { // comments and trailing commas are allowed
                  "audit": 1, "aes": 1, "resversion": 7, "resPath": "update/", "auditApi": "http://r.invalid/",
                  "errMsg": "停服", "updateDir": "files", "dataDir": "players", "tablesDir": "../tables",
                }
                """);
            var s = DevServerSettings.Load(file);
            Assert.Equal((1, 1, 7, "update/", "http://r.invalid/", "停服"), (s.Audit, s.Aes, s.ResVersion, s.ResPath, s.AuditApi, s.ErrMsg));
            // Relative folders are resolved against the settings file's folder, not the working
            // directory, and come back with forward slashes on every platform.
            Assert.Equal(Path.Combine(dir.FullName, "files").Replace('\\', '/'), s.UpdateDir);
            Assert.Equal(Path.Combine(dir.FullName, "players").Replace('\\', '/'), s.DataDir);
            // A leading ".." has to be collapsed as well, so the expected value goes through
            // GetFullPath.
            Assert.Equal(Path.GetFullPath(Path.Combine(dir.FullName, "..", "tables")).Replace('\\', '/'), s.TablesDir);

            // Truncated JSON, a null or empty folder and a zero size limit must raise the same
            // exception type, with the file's name in its message.
            foreach (var bad in new[] { "{ \"audit\": ", "{ \"updateDir\": null }", "{ \"updateDir\": \"\" }", "{ \"maxBodyBytes\": 0 }", "{ \"tablesDir\": \"\" }" })
            {
                File.WriteAllText(file, bad);
                var e = Assert.Throws<InvalidDataException>(() => DevServerSettings.Load(file));
                Assert.Contains("s.json", e.Message);
            }
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_shipped_settings_file_loads()
    {
        var s = DevServerSettings.Load(Path.Combine(AppContext.BaseDirectory, "devserver.json"));
        Assert.Equal(DevServerHost.ReviewPath, s.AuditApi);
        Assert.Equal(0, s.Aes);
    }
}
