using Frame.Game.Services;

namespace Mirel.TableService.Gateway;

/// <summary>Handles one received packet of a session; the session reads on once the task completes.</summary>
public delegate ValueTask FrameAsyncHandler(FrameSession session, Packet packet);
