/*
 * Serves files from a folder over real sockets, so that download code can be tested against both
 * good and broken replies. The constructor starts the listener and an accept loop, and the loop
 * hands each connection to its own Serve task. Serve reads one request, records it, applies any
 * fault set for the file name, replies and closes the connection. Tests change Faults and read
 * Requests while tasks are running, so both are concurrent collections. Dispose cancels the shared
 * token, which ends the loop and any hanging reply.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Assets;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 at an ephemeral port, serving a folder. Faults can be set per file
/// name: not found, server error, a hang, a truncated body or a changed byte. It records every request path.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// NotFound, ServerError and Hang act before the disk is read. Truncate and Corrupt need an
    /// existing file, and a missing one still gives 404.
    /// </summary>
    public enum Fault
    {
        None,
        NotFound,
        ServerError,
        Hang,
        Truncate,
        Corrupt,
    }

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public LoopbackServer(string root)
    {
        Root = root;
        // Port 0 lets the system pick a free port. The real number is known only after Start, so
        // Port is read after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>The served folder; "/a/b" is Root/a/b.</summary>
    public string Root { get; set; }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    /// <summary>
    /// Keyed by the last path segment, case-sensitive, so one entry affects files of that name in
    /// every folder.
    /// </summary>
    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request target (path and query) in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// The query is cut off first. The leading slash makes the whole name match, so "a.bin" does
    /// not count "/data.bin".
    /// </summary>
    public int CountRequests(string fileName) => Requests.Count(r => r.Split('?')[0].EndsWith("/" + fileName, StringComparison.Ordinal));

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener makes the accept throw, which is
                // the normal way out of the loop.
                return;
            }
            // Not awaited, so a hanging request does not keep later ones waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadRequestTarget(stream);
                if (target is null) return;
                // Recorded before the fault is applied, so failed and hanging requests count too.
                Requests.Enqueue(target);
                // The query is split off before decoding, so an escaped question mark stays part
                // of the name. The leading slash must go, because Path.Combine would drop Root
                // before a rooted path.
                var path = Uri.UnescapeDataString(target.Split('?')[0]).TrimStart('/');
                var name = Path.GetFileName(path);
                var fault = Faults.GetValueOrDefault(name, Fault.None);
                var full = Path.GetFullPath(Path.Combine(Root, path));
                // GetFullPath has already resolved any "..". The added separator keeps a sibling
                // such as "/tmp/root2" from passing as inside "/tmp/root".
                bool inside = full.StartsWith(Path.GetFullPath(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
                switch (fault)
                {
                    case Fault.Hang:
                        // Waits until Dispose cancels the token. The exception lands in the catch
                        // below and the connection closes without a reply.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    case Fault.NotFound:
                        await Respond(stream, 404, ReadOnlyMemory<byte>.Empty);
                        return;
                    case Fault.ServerError:
                        await Respond(stream, 500, ReadOnlyMemory<byte>.Empty);
                        return;
                }
                if (!inside || !File.Exists(full))
                {
                    await Respond(stream, 404, ReadOnlyMemory<byte>.Empty);
                    return;
                }
                var body = await File.ReadAllBytesAsync(full);
                // Flips bits in the middle byte. The length stays the same, so only a check of the
                // content can notice it. An empty body is left unchanged.
                if (fault == Fault.Corrupt && body.Length > 0) body[body.Length / 2] ^= 0x5A;
                if (fault == Fault.Truncate)
                {
                    // Announces the full length but sends half: for a 10-byte file the client is
                    // promised 10, gets 5, and then sees the connection close.
                    await Respond(stream, 200, body.AsMemory(0, body.Length / 2), declaredLength: body.Length);
                    return;
                }
                await Respond(stream, 200, body);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    static async Task<string?> ReadRequestTarget(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int length = 0;
        // A request may arrive in several pieces, so reading goes on until the blank line that
        // ends the headers. A closed connection or a full buffer gives null.
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length));
            if (n == 0) return null;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            // "GET /a?b=1 HTTP/1.1" splits into three parts, and the second is the target. Other
            // methods give null, and Serve then closes without replying.
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length >= 2 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }

    static async Task Respond(NetworkStream stream, int status, ReadOnlyMemory<byte> body, long? declaredLength = null)
    {
        var reason = status switch { 200 => "OK", 404 => "Not Found", _ => "Internal Server Error" };
        var head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Length: " + (declaredLength ?? body.Length)
            + "\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending accepts and hangs end. The wait is limited to two
        // seconds, and the token source is disposed only after it.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
