/*
 * Copies bytes from a file or http(s) address into a stream, turning time-outs, HTTP errors and
 * I/O errors into ContentTransportException. GetBytesAsync gathers a small body in memory, while
 * DownloadAsync writes a temporary file and hashes it on the way. Both go through CopyAsync, which
 * opens the source and hands it to Pump, the loop that enforces the cap and pushes the deadline
 * forward. One token source per call carries that deadline through the HTTP request and the reads.
 * Retries, fallback servers and moving a finished file into place are left to the callers.
 */
using System.Security.Cryptography;

namespace Platform.Assets;

/// <summary>
/// Fetches files from a content server: http(s) through an HTTP client, or a local folder named by a file://
/// address. Every read is bounded by a size cap and a time-out that restarts whenever bytes arrive.
/// </summary>
internal sealed class ContentTransport
{
    const int ChunkSize = 64 * 1024;

    static readonly Lazy<ContentTransport> s_default = new(() => new ContentTransport(null));

    // Made on the first http(s) request: a file:// server never needs the HTTP stack.
    readonly Lazy<HttpClient> _client;

    /// <summary>
    /// A handler passed in stays the caller's to dispose; with null the client makes and owns its
    /// handler.
    /// </summary>
    public ContentTransport(HttpMessageHandler? handler)
    {
        _client = new Lazy<HttpClient>(() =>
        {
            var client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            // CopyAsync keeps the deadline with its own token source. The client's default limit
            // would otherwise cut off a caller that asks for a longer time-out.
            client.Timeout = Timeout.InfiniteTimeSpan;
            return client;
        });
    }

    public static ContentTransport Default => s_default.Value;

    /// <summary>Reads one local file the way a file:// server is read, so the first real request finds that code ready.</summary>
    public static void WarmUp(string filePath) =>
        Default.GetBytesAsync(new Uri(Path.GetFullPath(filePath)).AbsoluteUri, 64 * 1024, TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();

    /// <summary>base + "/" + name; the name is a plain file name, the base any http(s) or file address.</summary>
    public static string Join(string baseAddress, string fileName) =>
        baseAddress.EndsWith('/') ? baseAddress + fileName : baseAddress + "/" + fileName;

    /// <summary>
    /// Relative addresses and other schemes are refused here, so callers can report a bad setting
    /// before a request is made.
    /// </summary>
    public static bool IsSupported(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile);

    /// <summary>The whole body of a small file; throws <see cref="ContentTransportException"/> on any failure.</summary>
    public async Task<byte[]> GetBytesAsync(string url, int maxBytes, TimeSpan timeout)
    {
        using var buffer = new MemoryStream();
        // Pump checks the cap before it writes, so the buffer never grows past maxBytes.
        await CopyAsync(url, buffer, maxBytes, timeout, null).ConfigureAwait(false);
        return buffer.ToArray();
    }

    /// <summary>
    /// Downloads into tempPath and checks the exact size and SHA-256; the temp file is deleted when any of it fails.
    /// </summary>
    public async Task DownloadAsync(string url, string tempPath, long expectedSize, string expectedHash, Action<long>? onBytes, TimeSpan timeout)
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long received;
            // The file is closed at the end of this block, before the checks, so the caller can
            // move it or the catch can delete it without a handle still open. FileMode.Create
            // truncates whatever an earlier attempt left.
            await using (var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The wrapper is not disposed: it owns nothing, and the file and hash are released
                // by this method.
                var sink = new HashingStream(file, hash);
                // The expected size doubles as the cap. With 1000 expected, a 1001st byte fails
                // inside Pump, while a body of 900 bytes ends normally and fails the size check
                // below.
                received = await CopyAsync(url, sink, expectedSize, timeout, onBytes).ConfigureAwait(false);
                await file.FlushAsync().ConfigureAwait(false);
            }
            if (received != expectedSize) throw new ContentTransportException("Size mismatch: " + received + " bytes, expected " + expectedSize);
            // The comparison is ordinal, so expectedHash must be lower-case hex; the same digest
            // in upper case counts as a mismatch.
            if (Convert.ToHexStringLower(hash.GetHashAndReset()) != expectedHash) throw new ContentTransportException("Hash mismatch");
        }
        catch
        {
            // TryDelete swallows I/O and access errors, so the rethrow below still carries the
            // first failure.
            TryDelete(tempPath);
            throw;
        }
    }

    async Task<long> CopyAsync(string url, Stream sink, long maxBytes, TimeSpan timeout, Action<long>? onBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new ContentTransportException("Bad address: " + url);
        // The clock starts before the connection is made, so connecting and waiting for headers
        // share one time-out.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            if (uri.IsFile)
            {
                await using var source = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
                return await Pump(source, sink, maxBytes, timeout, cts, onBytes).ConfigureAwait(false);
            }
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new ContentTransportException("Unsupported address: " + url);
            // Returning at the headers lets the length check and Pump's cap act before the body is
            // read; by default the client would first buffer the whole body in memory.
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new ContentTransportException("HTTP " + (int)response.StatusCode + " for " + url);
            // The header is optional. When it is missing, the running count in Pump is what
            // enforces the cap.
            if (response.Content.Headers.ContentLength is long length && length > maxBytes) throw new ContentTransportException("Too large: " + url);
            // The headers count as progress, so the body starts with a full time-out.
            cts.CancelAfter(timeout);
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await Pump(body, sink, maxBytes, timeout, cts, onBytes).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // No caller's token reaches this method, so a cancellation is read as the deadline
            // having passed.
            throw new ContentTransportException("Timed out: " + url);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            // Errors from writing to the sink, such as a full disk, arrive here as well. Only the
            // message is kept.
            throw new ContentTransportException(e.Message);
        }
    }

    static async Task<long> Pump(Stream source, Stream sink, long maxBytes, TimeSpan timeout, CancellationTokenSource cts, Action<long>? onBytes)
    {
        var chunk = new byte[ChunkSize];
        long total = 0;
        while (true)
        {
            int n = await source.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
            if (n == 0) return total;
            total += n;
            // Checked before the write: with a cap of 100, reads of 64 and 40 bytes bring the
            // total to 104 and throw with 64 bytes written.
            if (total > maxBytes) throw new ContentTransportException("More bytes than expected");
            await sink.WriteAsync(chunk.AsMemory(0, n), cts.Token).ConfigureAwait(false);
            // Passes the running total, not the size of this chunk.
            onBytes?.Invoke(total);
            // Restarting after each chunk lets a slow but steady transfer outlast the time-out,
            // while a stall as long as the time-out fails.
            cts.CancelAfter(timeout);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A write-only stream that hashes what passes through to the file.</summary>
    sealed class HashingStream(Stream inner, IncrementalHash hash) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            hash.AppendData(buffer, offset, count);
            inner.Write(buffer, offset, count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Pump writes through this overload. The hash sees the bytes in the order they go to
            // the file, so nothing has to be read back for the check.
            hash.AppendData(buffer.Span);
            await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
    }
}

public sealed class ContentTransportException(string message) : Exception(message);
