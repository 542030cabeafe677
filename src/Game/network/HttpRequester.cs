using System.Net;
using System.Text;

namespace RPC;

/// <summary>
/// GET and form POST over one shared HTTP client for the scripts: only http and https addresses, no proxy from the
/// environment, a finite time-out. The asynchronous form never continues on the main thread; the blocking form
/// sends synchronously on the calling thread.
/// </summary>
internal static class HttpRequester
{
    public const string FormMediaType = "application/x-www-form-urlencoded";

    /// <summary>The longest any request may take (tests shorten it).</summary>
    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    /// <summary>Sends on the thread pool; the task never faults.</summary>
    public static Task<HttpOutcome> SendAsync(string url, string? postData, CancellationToken abandon) =>
        Task.Run(() => SendCoreAsync(url, postData, abandon));

    private static async Task<HttpOutcome> SendCoreAsync(string url, string? postData, CancellationToken abandon)
    {
        if (!TryAddress(url, out var uri)) return BadAddress();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = Build(uri, postData);
            using var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return Outcome(response, bytes);
        }
        catch (Exception e)
        {
            return Failed(e, timeout.IsCancellationRequested);
        }
    }

    /// <summary>Sends blocking on the calling thread; answers the body text, or "" when no answer came.</summary>
    public static string Send(string url, string? postData)
    {
        if (!TryAddress(url, out var uri)) return "";
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var request = Build(uri, postData);
            using var response = Client.Value.Send(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
            using var stream = response.Content.ReadAsStream(timeout.Token);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return Decode(response.Content, copy.ToArray());
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static bool TryAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return true;
        uri = null!;
        return false;
    }

    private static HttpRequestMessage Build(Uri uri, string? postData)
    {
        if (postData is null) return new HttpRequestMessage(HttpMethod.Get, uri);
        return new HttpRequestMessage(HttpMethod.Post, uri) { Content = new StringContent(postData, Encoding.UTF8, FormMediaType) };
    }

    private static HttpOutcome Outcome(HttpResponseMessage response, byte[] bytes)
    {
        string body = Decode(response.Content, bytes);
        if (response.IsSuccessStatusCode) return new HttpOutcome(HttpOutcome.Kind.Success, body, "");
        string error = "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode + " " + response.ReasonPhrase;
        return new HttpOutcome(HttpOutcome.Kind.ProtocolError, body, error);
    }

    private static HttpOutcome BadAddress() => new(HttpOutcome.Kind.ConnectionError, "", "only http and https addresses can be requested");

    private static HttpOutcome Failed(Exception e, bool timedOut) =>
        new(HttpOutcome.Kind.ConnectionError, "", timedOut ? "Request timeout" : ErrorText(e));

    private static string ErrorText(Exception e) => e is HttpRequestException { InnerException: { } inner } ? e.Message + " " + inner.Message : e.Message;

    // The body as text in the response's charset, UTF-8 when it names none or an unknown one.
    private static string Decode(HttpContent content, byte[] bytes)
    {
        var encoding = Encoding.UTF8;
        string? charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
            }
        }
        return encoding.GetString(bytes);
    }
}
