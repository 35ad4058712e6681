/*
 * Accepts TCP clients on a loopback port and copies bytes both ways between each one and a backend
 * port. AcceptAsync runs from the constructor until DisposeAsync and gives each client its own
 * ForwardAsync task, which asks ConnectAsync for an upstream and runs one Pipe per direction.
 * Those tasks share the rotation counter and the stop token.
 */
using System.Net;
using System.Net.Sockets;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// A small TCP load balancer on 127.0.0.1 in front of several backend instances: each new connection goes to the
/// next instance in turn that takes it; when an instance dies, its connections close under the clients, as
/// behind a real balancer.
/// </summary>
public sealed class LoopbackBalancer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyList<int> ports;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private int next;

    public LoopbackBalancer(IReadOnlyList<int> ports)
    {
        this.ports = ports;
        // Port 0 lets the system choose, so Url can only name the real port once the listener has
        // started.
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    private async Task ForwardAsync(TcpClient client)
    {
        using (client)
        {
            var upstream = await ConnectAsync();
            if (upstream is null)
                return;
            using (upstream)
            {
                var a = client.GetStream();
                var b = upstream.GetStream();
                // Either side closing (or dying) ends both.
                await Task.WhenAny(Pipe(a, b), Pipe(b, a));
            }
        }
    }

    private async Task<TcpClient?> ConnectAsync()
    {
        for (var tried = 0; tried < ports.Count; tried++)
        {
            // Counting is atomic because many connections choose at once. With 3 ports the first
            // call gets 1, then 2, then 3 % 3 = 0; the uint cast keeps the index non-negative
            // after the counter overflows.
            var port = ports[(int)((uint)Interlocked.Increment(ref next) % ports.Count)];
            var upstream = new TcpClient();
            try
            {
                await upstream.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                return upstream;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // A refused connection moves on to the next port. Once as many tries as there are
                // ports have failed, null makes ForwardAsync close the client.
                upstream.Dispose();
            }
        }
        return null;
    }

    private async Task Pipe(Stream from, Stream to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept, so awaiting the loop returns; the token source goes
        // last because the loop reads it.
        stop.Cancel();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
