using Google.Protobuf;
using Mirel.TableService.Protocol;

namespace Mirel.TableService.Gateway;

/// <summary>One client connection of a gateway as the grains see it, and what the gateway keeps about it.</summary>
internal sealed class GatewayConnection(FrameSession session, TableServiceSettings settings) : IClientConnection
{
    private double _tokens = settings.RequestsPerSecond * 2;
    private long _refilledAt = Environment.TickCount64;

    public FrameSession Session { get; } = session;

    /// <summary>The reference the grains call back on; set once the service is up.</summary>
    public IClientConnection? Reference { get; set; }

    public string? Name { get; set; }

    public string? Token { get; set; }

    public int BadRequests { get; set; }

    private readonly object _holdLock = new();
    private List<(uint Main, uint Sub, byte[] Data)>? _held;

    public Task Push(uint mainCmd, uint subCmd, byte[] data)
    {
        lock (_holdLock)
        {
            if (_held is not null)
            {
                _held.Add((mainCmd, subCmd, data));
                return Task.CompletedTask;
            }

            Session.Post(mainCmd, subCmd, data);
        }

        return Task.CompletedTask;
    }

    /// <summary>Keeps pushes back (a login's reply must come before the views it brings).</summary>
    public void Hold()
    {
        lock (_holdLock) _held ??= [];
    }

    /// <summary>Sends the reply, then what was held back, in order.</summary>
    public void Release(uint mainCmd, uint subCmd, byte[]? reply)
    {
        lock (_holdLock)
        {
            if (reply is not null) Session.Send(mainCmd, subCmd, reply);
            foreach (var (main, sub, data) in _held ?? []) Session.Post(main, sub, data);
            _held = null;
        }
    }

    public Task Kick(string reason)
    {
        Token = null;
        Session.Post((uint)Protocol.Service.Account, (uint)AccountMsg.Kicked, new Kicked { Reason = reason }.ToByteArray());
        Session.Close();
        return Task.CompletedTask;
    }

    /// <summary>Takes one request from the connection's allowance; false when it sends faster than allowed.</summary>
    public bool TakeRequest()
    {
        long now = Environment.TickCount64;
        double rate = settings.RequestsPerSecond;
        _tokens = Math.Min(rate * 2, _tokens + ((now - _refilledAt) * rate / 1000.0));
        _refilledAt = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
