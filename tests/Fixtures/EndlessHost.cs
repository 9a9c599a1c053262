using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fixtures;

/// <summary>
/// A loopback host that answers its first request with a body of no stated length and sends until the client stops
/// reading (or <c>limit</c> bytes): the answer of a hostile or broken server that would fill the memory.
/// </summary>
public sealed class EndlessHost : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Task _serving;
    long _sent;

    public EndlessHost(long limit = 256L * 1024 * 1024, byte fill = 0)
    {
        _listener.Start();
        _serving = Task.Run(() =>
        {
            using var s = _listener.AcceptSocket();
            s.Receive(new byte[4096]);
            s.Send(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"));
            var block = new byte[64 * 1024];
            Array.Fill(block, fill);
            try
            {
                while (Interlocked.Read(ref _sent) < limit) Interlocked.Add(ref _sent, s.Send(block));
            }
            catch (SocketException)
            {
            }
        });
    }

    public string Url(string path = "/") => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    /// <summary>The bytes sent once the client has stopped reading (false when it has not within the time).</summary>
    public bool Ended(int milliseconds, out long sent)
    {
        bool ended = _serving.Wait(milliseconds);
        sent = Interlocked.Read(ref _sent);
        return ended;
    }

    public void Dispose() => _listener.Stop();
}
