/*
 * Serves canned HTTP answers to the client tests over real sockets. One background thread accepts
 * connections and gives each its own thread, which reads a single request, queues it in Requests,
 * answers by path and closes. Tests can therefore check both what the client received and what it
 * sent. Disposing stops the listener, which ends the accept loop, and then closes the connections
 * that were left unanswered.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Network;

/// <summary>One request as the test HTTP server read it.</summary>
internal sealed record HttpSeen(string Method, string Path, string ContentType, string Body);

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at an ephemeral port: "/ok" answers 200 "hello", "/missing" 404 "nope",
/// "/echo" 200 with the request body, "/hang" never answers; each answer closes the connection.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener_ = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Sockets of "/hang" requests, kept open until Dispose so that the client sees silence and not
    /// a closed connection. Connection threads add to it concurrently, hence the concurrent bag.
    /// </summary>
    private readonly ConcurrentBag<Socket> held_ = [];

    public LoopbackHttpServer()
    {
        // The system assigns the port when the listener starts, so Port can only be read after
        // this.
        listener_.Start();
        Port = ((IPEndPoint)listener_.LocalEndpoint).Port;
        new Thread(AcceptLoop) { IsBackground = true, Name = "loopback http server" }.Start();
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public BlockingCollection<HttpSeen> Requests { get; } = new();

    private void AcceptLoop()
    {
        try
        {
            while (true)
            {
                var socket = listener_.AcceptSocket();
                new Thread(() => Serve(socket)) { IsBackground = true }.Start();
            }
        }
        catch (Exception)
        {
            // Stopped: the loop ends.
        }
    }

    private void Serve(Socket socket)
    {
        try
        {
            var seen = Read(socket);
            // Null means the client closed before its request was complete. Such a request is
            // neither recorded nor answered.
            if (seen == null)
            {
                socket.Close();
                return;
            }
            // Recorded before the answer is sent, so a test that has its answer will already find
            // the request in the queue.
            Requests.Add(seen);
            switch (seen.Path)
            {
                case "/ok": Answer(socket, "200 OK", "hello"); break;
                case "/echo": Answer(socket, "200 OK", seen.Body); break;
                // Returns instead of breaking, which skips the Close at the end of the method.
                case "/hang": held_.Add(socket); return;
                default: Answer(socket, "404 Not Found", "nope"); break;
            }
        }
        catch (Exception)
        {
            // The client went away; nothing to answer.
        }
        socket.Close();
    }

    /// <summary>
    /// Reads one request in two steps: up to the blank line that ends the headers, then as many
    /// body bytes as Content-Length states, or none without that header. Returns null if the stream
    /// ends during either step.
    /// </summary>
    private static HttpSeen? Read(Socket socket)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd;
        // A receive may also bring the start of the body. Those bytes stay in the list and count
        // towards the second loop.
        while ((headerEnd = IndexOfBlankLine(bytes)) < 0)
        {
            int n = socket.Receive(buffer);
            if (n == 0) return null;
            bytes.AddRange(buffer.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString(bytes.ToArray(), 0, headerEnd).Split("\r\n");
        var requestLine = head[0].Split(' ');
        var headers = head.Skip(1).Select(line => line.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        int length = headers.TryGetValue("content-length", out var text) ? int.Parse(text) : 0;
        // The 4 is the length of the blank-line sequence. With headerEnd at 60 and a length of 7,
        // reading goes on until 71 bytes are held.
        while (bytes.Count < headerEnd + 4 + length)
        {
            int n = socket.Receive(buffer);
            if (n == 0) return null;
            bytes.AddRange(buffer.AsSpan(0, n));
        }
        string body = Encoding.UTF8.GetString(bytes.ToArray(), headerEnd + 4, length);
        return new HttpSeen(requestLine[0], requestLine[1], headers.GetValueOrDefault("content-type", ""), body);
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        // Searches from the start on each call, so a sequence split across two receives is still
        // found. With fewer than four bytes the loop does not run and the result is -1.
        for (int i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        }
        return -1;
    }

    private static void Answer(Socket socket, string status, string body)
    {
        var payload = Encoding.UTF8.GetBytes(body);
        // Content-Length counts encoded bytes, not characters: "é" is one character but two bytes
        // in UTF-8, and a smaller count would cut the body short.
        var head = "HTTP/1.1 " + status + "\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: " + payload.Length + "\r\nConnection: close\r\n\r\n";
        socket.Send([.. Encoding.ASCII.GetBytes(head), .. payload]);
        socket.Shutdown(SocketShutdown.Send);
    }

    public void Dispose()
    {
        listener_.Stop();
        foreach (var socket in held_) socket.Close();
    }
}
