namespace Mirel.TableService.Grains;

/// <summary>
/// One player (keyed by login name): its session token, its connection, its room and seat. It is the one
/// owner of where its player sits: it records the seat the lobby gives and lets go of it when the player
/// leaves or the match ends. Requests name the token they come with; a request with a token the player no
/// longer has is refused.
/// </summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>A new session (the gateway has checked the account's credential): a new token; an older connection is told and closed; the seat is kept.</summary>
    Task<SessionInfo> Login(IClientConnection connection);

    /// <summary>The session of this token on a new connection, with a new token; null when the token is not the current one or has expired.</summary>
    Task<SessionInfo?> Resume(string token, IClientConnection connection);

    /// <summary>Keeps the connection attached (gateways call it now and then); false: the token was replaced.</summary>
    Task<bool> Attach(string token, IClientConnection connection);

    /// <summary>The connection closed.</summary>
    Task Detach(string token, IClientConnection connection);

    Task<ServiceReply> CreateRoom(string token, int hands);

    Task<ServiceReply> JoinRoom(string token, string roomId);

    Task<ServiceReply> QuickMatch(string token);

    Task<ServiceReply> LeaveRoom(string token);

    Task<ServiceReply> Act(string token, PlayRequest request);

    Task<ServiceReply> GetView(string token);

    /// <summary>How the service plays the player's seat (托管, auto-pass, auto-win); the seat's encoded TableView.</summary>
    Task<ServiceReply> SetSeatMode(string token, bool autoPlay, bool autoPass, bool autoWin);

    /// <summary>Leaves the match under way: a bot plays the seat; the player is free for the lobby. Encoded TableLeft.</summary>
    Task<ServiceReply> LeaveTable(string token);

    /// <summary>Back to the match the player left, while it lasts: the seat again; encoded TableStarted.</summary>
    Task<ServiceReply> Rejoin(string token, string roomId);
    /// <summary>The seat's contribution to the seed of the hand its table is dealing.</summary>
    Task<ServiceReply> Contribute(string token, int handNumber, byte[] contribution);

    /// <summary>
    /// The match at <paramref name="roomId"/> is over (or its table could not start): the seat there is let
    /// go, and a recorded match (its encoded MatchSummary given) joins the player's list.
    /// </summary>
    [OneWay]
    Task MatchOver(string roomId, byte[]? summary);

    /// <summary>Encoded MatchList of the player's kept matches, newest first (0: all).</summary>
    Task<ServiceReply> ListMatches(string token, int limit);

    /// <summary>Encoded MatchRecord of one of the player's own matches.</summary>
    Task<ServiceReply> GetMatch(string token, string matchId);

    /// <summary>Forwards a message to the player's connection, if it has one.</summary>
    [OneWay]
    Task Push(uint mainCmd, uint subCmd, byte[] data);
}
