/*
 * Every test works on one 1000-byte file, rewritten by the constructor after the fixture is reset,
 * so no fault or recorded request carries over from the test before. Range requests are compared
 * with slices of the array in memory, and UpdateFault is then used to produce error statuses,
 * altered bytes and a broken transfer.
 */
namespace DevServer.Tests;

/// <summary>Byte ranges and the fault switches of the update files, over the wire.</summary>
public sealed class UpdateRangeTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Neighbouring bytes differ by 13 modulo 256, so a slice that starts one byte off does not
    /// match.
    /// </summary>
    static readonly byte[] File1000 = Enumerable.Range(0, 1000).Select(i => (byte)(i * 13)).ToArray();
    readonly ServerFixture fixture;

    public UpdateRangeTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        File.WriteAllBytes(Path.Combine(fixture.UpdateDir, "res", "range.res"), File1000);
    }

    string Url => fixture.Server.UpdateUrl + "res/range.res";

    /// <summary>
    /// Both bounds are inclusive, as in the header. An end past the file is cut to 999, while a
    /// start at 1000 is already outside and gives 416; that row's bounds are not used.
    /// </summary>
    [Theory]
    [InlineData("bytes=400-", 206, 400, 999)]
    [InlineData("bytes=10-19", 206, 10, 19)]
    [InlineData("bytes=990-5000", 206, 990, 999)]
    [InlineData("bytes=1000-", 416, 0, -1)]
    [InlineData("bytes=-100", 200, 0, 999)]      // suffix ranges are not honoured: the whole file
    [InlineData("bytes=1-2,5-6", 200, 0, 999)]   // nor several ranges
    [InlineData("items=1-2", 200, 0, 999)]
    public void A_range_is_answered_with_its_bytes_or_the_whole_file(string range, int status, int from, int to)
    {
        using var host = new HeadlessHost();
        var answer = Wire.Get(host, Url, "Range", range);

        Assert.Equal(status, answer.ResponseCode);
        if (status == 416)
        {
            Assert.Equal("bytes */1000", answer.GetResponseHeader("Content-Range"));
            return;
        }
        // A C# range excludes its end, hence the plus one: bytes 10-19 become [10..20], ten bytes.
        Assert.Equal(File1000[from..(to + 1)], answer.Bytes);
        // A whole-file answer must carry no Content-Range header, which reads as null here.
        Assert.Equal(status == 206 ? $"bytes {from}-{to}/1000" : null, answer.GetResponseHeader("Content-Range"));
        // The server also records the request, with the range text as sent and the status it
        // answered.
        Assert.Contains(fixture.Server.UpdateRequests, r => r.Name == "res/range.res" && r.Range == range && r.Status == status);
    }

    [Fact]
    public void Status_faults_answer_their_status_for_the_files_they_match_and_switch_off_after_their_count()
    {
        using var host = new HeadlessHost();
        // Two matching requests use up the count: the first and third requests get 500, the
        // unmatched second gets its normal 404, and the fourth receives the file.
        fixture.Server.UpdateFault = new UpdateFault { Match = "range.res", Status = 500, Times = 2 };
        Assert.Equal(500, Wire.Get(host, Url).ResponseCode);
        Assert.Equal(404, Wire.Get(host, fixture.Server.UpdateUrl + "res/none.res").ResponseCode); // not a match, not counted
        Assert.Equal(500, Wire.Get(host, Url).ResponseCode);
        Assert.Equal(File1000, Wire.Get(host, Url).Bytes);
    }

    [Fact]
    public void Wrong_bytes_keep_the_length_and_a_drop_ends_the_transfer_part_way()
    {
        using var host = new HeadlessHost();
        // With no Match given the fault still applies to this file. At 20,000 bytes a second the
        // 1000 bytes take about 50 ms.
        fixture.Server.UpdateFault = new UpdateFault { WrongBytes = true, BytesPerSecond = 20_000 };
        var wrong = Wire.Get(host, Url);
        Assert.Equal(WebRequestResult.Success, wrong.Result);
        Assert.Equal(File1000.Length, wrong.Bytes.Length);
        // Status and length look right, so only a comparison of the content reveals this fault.
        Assert.NotEqual(File1000, wrong.Bytes);

        // Assigning a new fault replaces the previous one whole. The transfer stops after 300 of
        // 1000 bytes, and the client must report a connection error, not a short success.
        fixture.Server.UpdateFault = new UpdateFault { DropAfter = 300 };
        var dropped = Wire.Get(host, Url);
        Assert.Equal(WebRequestResult.ConnectionError, dropped.Result);
    }
}
