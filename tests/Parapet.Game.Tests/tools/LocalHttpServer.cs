/*
 * Gives the network tests a real HTTP endpoint on the loopback address, whose answers a test picks
 * by path and whose requests it can count. The constructor binds a port and starts a background
 * accept thread; AcceptLoop hands a connection to the thread pool, where Serve reads the request
 * head, counts the path, asks Handler for a reply and writes it before closing. Handler and the
 * hit counts are thus shared between pool threads and the test thread. Dispose ends the accept
 * loop but does not wait for replies still being written.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Parapet.Game.Tests.Tools;

/// <summary>What <see cref="LocalHttpServer"/> answers to one request.</summary>
sealed record HttpReply(int Status, string Body = "", string? Location = null, byte[]? Bytes = null);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, answering every request through
/// <see cref="Handler"/> and counting requests by path. One request per connection.
/// </summary>
sealed class LocalHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly Thread acceptThread;

    /// <summary>
    /// The handler is stored before the accept thread starts, so the first connection finds it. It
    /// runs on pool threads, possibly on several at once.
    /// </summary>
    public LocalHttpServer(Func<string, HttpReply> handler)
    {
        Handler = handler;
        listener.Start();
        // Port 0 asks the system for a free port, so the real number can be read only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "Local HTTP server" };
        acceptThread.Start();
    }

    public int Port { get; }

    /// <summary>
    /// Volatile, so that a handler swapped in by the test thread is seen by requests served later
    /// on pool threads.
    /// </summary>
    public volatile Func<string, HttpReply> Handler;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    /// <summary>An address on which nothing listens: connections to it are refused at once.</summary>
    public static string RefusedUrl(string path)
    {
        // Binding port 0 yields a port number that was free, and stopping the probe leaves it
        // without a listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    public void Dispose()
    {
        stopping.Cancel();
        // Stopping the listener makes a blocked AcceptTcpClient throw, which ends the loop;
        // cancelling the token alone would not wake it.
        listener.Stop();
        acceptThread.Join(TimeSpan.FromSeconds(2));
    }

    void AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (SocketException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            ThreadPool.QueueUserWorkItem(_ => Serve(client));
        }
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = ReadRequestPath(stream);
                // Counted before the handler runs, so a visible hit does not mean that the reply
                // has been sent.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var reply = Handler(path);
                // Encoded before the head is built, because Content-Length counts bytes, not
                // characters.
                byte[] body = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
                var head = new StringBuilder()
                    .Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n")
                    .Append("Content-Type: text/plain; charset=utf-8\r\n")
                    .Append("Content-Length: ").Append(body.Length).Append("\r\n")
                    .Append("Connection: close\r\n");
                if (reply.Location is not null)
                {
                    head.Append("Location: ").Append(reply.Location).Append("\r\n");
                }
                head.Append("\r\n");
                stream.Write(Encoding.ASCII.GetBytes(head.ToString()));
                stream.Write(body);
            }
            catch (IOException)
            {
                // The client gave up; nothing to answer.
            }
        }
    }

    static string ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The whole text is searched after each read, because the blank line ending the head can
        // be split between two reads.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = stream.Read(buffer);
            if (n == 0)
            {
                break;
            }
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // "GET /path HTTP/1.1"
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // "GET /probe HTTP/1.1" splits into three words, of which the second is the path.
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
