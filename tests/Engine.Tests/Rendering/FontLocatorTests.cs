using Engine.Desktop;

namespace Engine.Tests.Rendering;

public class FontLocatorTests
{
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("collection without faces")]
    public void A_font_file_that_cannot_be_used_is_reported_and_the_system_font_takes_over(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        var path = Path.Combine(dir.FullName, "asked.ttf");
        if (kind == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray());
        // a collection header whose one face lies far beyond the end of the file
        if (kind == "collection without faces") File.WriteAllBytes(path, new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xF0 });
        var errors = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            var (rasterizer, cjk, report) = FontLocator.Find(path);
            Assert.NotNull(rasterizer);
            Assert.True(cjk, report);
            Assert.DoesNotContain("asked.ttf", rasterizer!.Name);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
            dir.Delete(true);
        }
        Assert.Contains(errors, e => e.Contains("asked.ttf") && e.Contains("cannot be used"));
    }
}
