/*
 * Serves a request from a local path and answers with the same WebResponse shape as an HTTP
 * transfer, with status 0 and no headers. ReadAsync opens the file, then either collects it in
 * memory or, when the request names a save file, hands the open stream to Save. Both paths check
 * their own size cap before reporting the expected length and then each chunk received.
 */
namespace Engine.Net;

/// <summary>The file side of a web request: reads the whole file with progress.</summary>
internal static class FileTransfer
{
    const int ChunkSize = 64 * 1024;

    public static async Task<WebResponse> ReadAsync(WebRequest request, string path, CancellationToken token)
    {
        FileStream file;
        // Only a missing file or directory becomes a failed response; other open errors and
        // cancellation reach the caller as exceptions.
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebResponse.Failed("File not found: " + path.Replace('\\', '/'));
        }
        await using (file)
        {
            long length = file.Length;
            // Awaited here rather than returned as a task, so the source stays open until the copy
            // ends.
            if (request.SaveFile != null) return await Save(request, file, token).ConfigureAwait(false);
            if (length > request.MaxBodyBytes) return WebResponse.Refused(request.OverLimit, 0);
            request.ReportExpected(length);
            var bytes = new byte[length];
            int at = 0;
            while (at < bytes.Length)
            {
                // Reads may return less than asked, so `at` advances by n; 150,000 bytes need at
                // least three reads, the last asking for 18,928.
                int n = await file.ReadAsync(bytes.AsMemory(at, (int)Math.Min(ChunkSize, bytes.Length - at)), token).ConfigureAwait(false);
                if (n == 0) return WebResponse.Failed("File shrank while read: " + path.Replace('\\', '/'));
                at += n;
                request.ReportReceived(n);
            }
            return new WebResponse(WebRequestResult.Success, "", 0, bytes, WebResponse.NoHeaders);
        }
    }

    /// <summary>A local file copied into the request's save file, whole (a local read has nothing to resume).</summary>
    static async Task<WebResponse> Save(WebRequest request, FileStream file, CancellationToken token)
    {
        if (file.Length > request.MaxFileBytes) return WebResponse.Refused(request.OverFileLimit, 0);
        request.ReportExpected(file.Length);
        // Create empties an existing save file, so the cap is checked first and a refusal leaves
        // it untouched.
        await using var output = new FileStream(request.SaveFile!, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        var chunk = new byte[ChunkSize];
        int n;
        while ((n = await file.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            await output.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            request.ReportReceived(n);
        }
        // Forces the bytes to disk before success is reported.
        output.Flush(true);
        return new WebResponse(WebRequestResult.Success, "", 0, [], WebResponse.NoHeaders);
    }
}
