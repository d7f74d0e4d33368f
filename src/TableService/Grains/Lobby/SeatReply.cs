namespace Mirel.TableService.Grains;

/// <summary>The lobby's answer to a request for a seat: the reply to send and, when seated, where.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatReply(
    [property: Id(0)] ServiceReply Reply,
    [property: Id(1)] string? RoomId = null,
    [property: Id(2)] int Seat = -1)
{
    public static SeatReply Refused(ErrorCode error, string message) => new(ServiceReply.Refused(error, message));
}
