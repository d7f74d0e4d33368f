namespace Mirel.TableService.Gateway;

/// <summary>A client connection on some gateway, as the grains reach it: pushes are fire-and-forget.</summary>
public interface IClientConnection : IGrainObserver
{
    /// <summary>Sends one message (main command, sub command, encoded data) to the client.</summary>
    [OneWay]
    Task Push(uint mainCmd, uint subCmd, byte[] data);

    /// <summary>Tells the client why, then closes its connection.</summary>
    [OneWay]
    Task Kick(string reason);
}
