using Frame.Game.Services;

namespace Mirel.DevServer.Game;

/// <summary>Handles one received packet of a session; the session reads on once the task completes.</summary>
public delegate ValueTask DevGameAsyncHandler(DevGameSession session, Packet packet);
