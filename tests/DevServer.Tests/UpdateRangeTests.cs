/*
 * Asks for parts of one 1000-byte file and checks status, bytes and headers, then turns on faults
 * and checks what the client makes of them. The constructor rewrites the file and its date before
 * each test case, because one test moves the date and the If-Range cases depend on it. Requests go
 * through Wire, which steps the client's loop until the answer is there.
 */
namespace DevServer.Tests;

/// <summary>Byte ranges and the fault switches of the update files, over the wire.</summary>
public sealed class UpdateRangeTests : IClassFixture<ServerFixture>
{
    static readonly byte[] File1000 = Enumerable.Range(0, 1000).Select(i => (byte)(i * 13)).ToArray();
    readonly ServerFixture fixture;

    public UpdateRangeTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        File.WriteAllBytes(FilePath, File1000);
        // The date is set after the write, since writing would replace it with the current time.
        File.SetLastWriteTimeUtc(FilePath, Modified);
    }

    /// <summary>
    /// A whole second, so the HTTP date stands for exactly this time.
    /// </summary>
    static readonly DateTime Modified = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    string FilePath => Path.Combine(fixture.UpdateDir, "res", "range.res");

    string Url => fixture.Server.UpdateUrl + "res/range.res";

    /// <summary>
    /// An end past the file is cut to its last byte: 990-5000 gives the ten bytes 990 to 999. A
    /// start at 1000 is already past the end and gives 416; its from and to are not used.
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
            // A 416 carries no range, only the file's length after the star.
            Assert.Equal("bytes */1000", answer.GetResponseHeader("Content-Range"));
            return;
        }
        // The end of a byte range is included while that of a C# slice is not: 10-19 is the slice
        // 10..20, ten bytes.
        Assert.Equal(File1000[from..(to + 1)], answer.Bytes);
        // A whole-file answer must have no Content-Range header, which is read here as null.
        Assert.Equal(status == 206 ? $"bytes {from}-{to}/1000" : null, answer.GetResponseHeader("Content-Range"));
        Assert.Contains(fixture.Server.UpdateRequests, r => r.Name == "res/range.res" && r.Range == range && r.Status == status);
    }

    /// <summary>
    /// The word tag in a validator stands for the file's current ETag, which is known only at run
    /// time.
    /// </summary>
    [Theory]
    [InlineData("tag", "bytes=400-", 206)]
    [InlineData("Wed, 01 May 2024 12:00:00 GMT", "bytes=400-", 206)]
    [InlineData("\"another\"", "bytes=400-", 200)]
    [InlineData("W/tag", "bytes=400-", 200)]                          // a weak tag never matches
    [InlineData("Thu, 02 May 2024 12:00:00 GMT", "bytes=400-", 200)]
    [InlineData("not a validator", "bytes=400-", 200)]
    [InlineData("\"another\"", "bytes=1000-", 200)]                  // the condition comes first: a changed file is no 416
    [InlineData("tag", null, 200)]                                     // no range, nothing to condition
    public void If_Range_gives_the_range_while_the_file_is_the_one_named_and_the_whole_file_once_it_changed(string validator, string? range, int status)
    {
        using var host = new HeadlessHost();
        var tag = Wire.Get(host, Url).GetResponseHeader("ETag")!;
        var request = WebRequest.Get(Url);
        // The ETag brings its own quotes, so W/tag becomes W/ followed by the quoted tag.
        // Validators without the word go out unchanged.
        request.SetRequestHeader("If-Range", validator.Replace("tag", tag, StringComparison.Ordinal));
        if (range != null) request.SetRequestHeader("Range", range);
        var answer = Wire.Send(host, request);

        Assert.Equal(status, answer.ResponseCode);
        Assert.Equal(status == 206 ? File1000[400..] : File1000, answer.Bytes);
        Assert.Equal(tag, answer.GetResponseHeader("ETag"));
        Assert.Equal("Wed, 01 May 2024 12:00:00 GMT", answer.GetResponseHeader("Last-Modified"));
    }

    [Fact]
    public void A_date_is_no_match_for_a_file_modified_less_than_a_second_ago()
    {
        using var host = new HeadlessHost();
        // a date in the future is within any second the test may take
        File.SetLastWriteTimeUtc(FilePath, Client.TimeUtil.Clock.GetUtcNow().UtcDateTime.AddDays(1));
        // This is the date the server itself just gave, so a mismatch cannot be the cause of the
        // 200. A date of whole seconds cannot tell apart two changes within the same second.
        var date = Wire.Get(host, Url).GetResponseHeader("Last-Modified")!;
        var request = WebRequest.Get(Url);
        request.SetRequestHeader("If-Range", date);
        request.SetRequestHeader("Range", "bytes=400-");

        Assert.Equal(200, Wire.Send(host, request).ResponseCode);
    }

    [Fact]
    public void Status_faults_answer_their_status_for_the_files_they_match_and_switch_off_after_their_count()
    {
        using var host = new HeadlessHost();
        // Times counts matching requests only: the two 500s use it up, the 404 between them does
        // not, and the last request gets the file.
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
        // At 20,000 bytes a second the file takes about 50 milliseconds, so the throttle is
        // exercised together with the wrong bytes without slowing the test.
        fixture.Server.UpdateFault = new UpdateFault { WrongBytes = true, BytesPerSecond = 20_000 };
        var wrong = Wire.Get(host, Url);
        Assert.Equal(WebRequestResult.Success, wrong.Result);
        Assert.Equal(File1000.Length, wrong.Bytes.Length);
        Assert.NotEqual(File1000, wrong.Bytes);

        // Only 300 of the 1000 bytes arrive, and the client must report a broken connection rather
        // than a short success.
        fixture.Server.UpdateFault = new UpdateFault { DropAfter = 300 };
        var dropped = Wire.Get(host, Url);
        Assert.Equal(WebRequestResult.ConnectionError, dropped.Result);
    }
}
