namespace Frame.Game.Lobby;

/// <summary>The network manager's connections; the value is the connection's index and socket ID.</summary>
public enum ConnectionID
{
    Invalid = 0,
    Login = 1,
    Lobby = 2,
    Game = 3,
}
