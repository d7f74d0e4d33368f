namespace Frame.Game.Services;

/// <summary>Receives a socket's events and packets on the main thread, during its dispatch.</summary>
public interface ISocketListener
{
    void OnSocketConnected(NetSocket socket);

    void OnSocketDisconnected(NetSocket socket);

    void OnSocketConnectTimout(NetSocket socket);

    /// <summary>A received packet; it is valid only during the call. The result is ignored.</summary>
    bool OnSocketMessage(NetSocket socket, Packet packet);
}
