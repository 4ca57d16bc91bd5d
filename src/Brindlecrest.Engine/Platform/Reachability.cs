using System.Net;
using System.Net.Sockets;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Platform;

public interface IReachability
{
    /// <summary>Whether the game server can be reached now. Cheap: read every frame.</summary>
    bool IsReachable { get; }
}

/// <summary>
/// Reachability of the configured game server, learnt from what actually happens: a request that got
/// any answer means reachable, one that got none means not. While unreachable, a TCP connect to the
/// server's own host and port is started at most once per <see cref="ProbeInterval"/> so that the game
/// notices the return without any outside host being polled.
/// </summary>
public sealed class ServerReachability : IReachability
{
    private readonly Uri _endpoint;
    private readonly TimeProvider _time;
    private readonly Func<Uri, CancellationToken, Task<bool>> _probe;
    private volatile bool _reachable = true;
    private volatile bool _probing;
    private long _lastProbe;

    public ServerReachability(Uri endpoint, TimeProvider? time = null, Func<Uri, CancellationToken, Task<bool>>? probe = null)
    {
        _endpoint = endpoint;
        _time = time ?? TimeProvider.System;
        _probe = probe ?? ConnectAsync;
        _lastProbe = _time.GetTimestamp();
    }

    public static TimeSpan ProbeInterval { get; } = TimeSpan.FromSeconds(3);

    private static TimeSpan ProbeTimeout { get; } = TimeSpan.FromSeconds(2);

    public bool IsReachable
    {
        get
        {
            if (!_reachable && !_probing && _time.GetElapsedTime(Volatile.Read(ref _lastProbe)) >= ProbeInterval)
                StartProbe();
            return _reachable;
        }
    }

    /// <summary>Takes the outcome of a finished request into account; other hosts are ignored.</summary>
    public void Record(Uri uri, HttpReply reply)
    {
        if (!SameServer(uri))
            return;
        if (reply.Answered)
            _reachable = true;
        else if (reply.Failure is HttpFailure.Network or HttpFailure.Timeout)
        {
            if (_reachable)
                Volatile.Write(ref _lastProbe, _time.GetTimestamp());
            _reachable = false;
        }
    }

    private bool SameServer(Uri uri) =>
        string.Equals(uri.Host, _endpoint.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == _endpoint.Port;

    private void StartProbe()
    {
        _probing = true;
        Volatile.Write(ref _lastProbe, _time.GetTimestamp());
        _ = Task.Run(async () =>
        {
            try
            {
                using var cancel = new CancellationTokenSource(ProbeTimeout);
                if (await _probe(_endpoint, cancel.Token))
                    _reachable = true;
            }
            catch (Exception e)
            {
                EngineLog.Info($"Server probe failed: {e.Message}");
            }
            finally
            {
                _probing = false;
            }
        });
    }

    private static async Task<bool> ConnectAsync(Uri endpoint, CancellationToken cancel)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(new DnsEndPoint(endpoint.Host, endpoint.Port), cancel);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
