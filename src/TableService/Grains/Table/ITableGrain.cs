namespace Mirel.TableService.Grains;

/// <summary>
/// One table (keyed by room id): wraps the rules engine, runs its turns one at a time, stores its state
/// after every action, plays bot seats and seats out of time, and pushes each seat its own view.
/// </summary>
public interface ITableGrain : IGrainWithStringKey
{
    /// <summary>Starts the match; false (nothing started) when this silo already plays as many tables as it may.</summary>
    Task<bool> Start(TableSetup setup);

    /// <summary>A seat's action answering the view of the request's version.</summary>
    Task<ServiceReply> Act(int seat, PlayRequest request);

    /// <summary>A seat's contribution to the seed of the hand being dealt; the reply is an encoded ContributionAccepted.</summary>
    Task<ServiceReply> Contribute(int seat, int handNumber, byte[] contribution);

    /// <summary>The seat's encoded TableView.</summary>
    Task<ServiceReply> View(int seat);

    /// <summary>Whether the seat's player has a connection (shown to the others).</summary>
    Task SetConnected(int seat, bool connected);

    Task<TableSummary> Summary();

    /// <summary>How the service plays the seat from now on; the seat's encoded TableView.</summary>
    Task<ServiceReply> SetMode(int seat, bool autoPlay, bool autoPass, bool autoWin);

    /// <summary>The seat's player leaves the match: a bot plays the seat and it gets no views; false once the match is over.</summary>
    Task<bool> Leave(int seat);

    /// <summary>The seat's player comes back to the match it left: the encoded TableStarted; refused when the match is over or the seat was not left.</summary>
    Task<ServiceReply> Rejoin(int seat);
}
