using Frame.Game.Services;

namespace Mirel.DevServer.Game;

/// <summary>Handles one received packet of a session (on that session's receive thread).</summary>
public delegate void DevGameHandler(DevGameSession session, Packet packet);
