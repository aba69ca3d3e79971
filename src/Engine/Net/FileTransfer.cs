namespace Engine.Net;

/// <summary>The file side of a web request: reads the whole file with progress.</summary>
internal static class FileTransfer
{
    const int ChunkSize = 64 * 1024;

    public static async Task<WebResponse> ReadAsync(WebRequest request, string path, CancellationToken token)
    {
        FileStream file;
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebResponse.Failed("File not found: " + path.Replace('\\', '/'));
        }
        await using (file)
        {
            long length = file.Length;
            if (length > request.MaxBodyBytes) return WebResponse.Failed(request.OverLimit);
            request.ReportExpected(length);
            var bytes = new byte[length];
            int at = 0;
            while (at < bytes.Length)
            {
                int n = await file.ReadAsync(bytes.AsMemory(at, (int)Math.Min(ChunkSize, bytes.Length - at)), token).ConfigureAwait(false);
                if (n == 0) return WebResponse.Failed("File shrank while read: " + path.Replace('\\', '/'));
                at += n;
                request.ReportReceived(n);
            }
            return new WebResponse(WebRequestResult.Success, "", 0, bytes, WebResponse.NoHeaders);
        }
    }
}
