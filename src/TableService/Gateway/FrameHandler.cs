using Frame.Game.Services;

namespace Mirel.TableService.Gateway;

/// <summary>Handles one received packet of a session (on that session's receive thread).</summary>
public delegate void FrameHandler(FrameSession session, Packet packet);
