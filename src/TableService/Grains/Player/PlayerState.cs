namespace Mirel.TableService.Grains;

/// <summary>What a player grain stores: the current token and the seat held.</summary>
[GenerateSerializer]
public sealed class PlayerState
{
    [Id(0)] public string? Token { get; set; }
    [Id(1)] public string? RoomId { get; set; }
    /// <summary>The seat at <see cref="RoomId"/>; meaningless without a room. (No initializer: a stored 0 is left out and must read back as 0.)</summary>
    [Id(2)] public int Seat { get; set; }

    /// <summary>The player's recorded matches, newest last.</summary>
    [Id(3)] public List<MatchEntry> Matches { get; set; } = [];

    /// <summary>A match the player left while it went on (a bot plays the seat), with the seat, to rejoin it.</summary>
    [Id(20)] public string? LeftRoomId { get; set; }

    [Id(21)] public int LeftSeat { get; set; }

    /// <summary>Unix milliseconds after which <see cref="Token"/> no longer resumes the session.</summary>
    [Id(4)] public long TokenExpiresAt { get; set; }

    /// <summary>The token the last resume replaced, until the new one is first used (then null).</summary>
    [Id(5)] public string? PreviousToken { get; set; }
}

/// <summary>One finished match in a player's list: its id, when it ended, its encoded MatchSummary (with the player's seat).</summary>
[GenerateSerializer]
public sealed class MatchEntry
{
    [Id(0)] public string Id { get; set; } = string.Empty;
    [Id(1)] public long EndedAtMs { get; set; }
    [Id(2)] public byte[] Summary { get; set; } = [];
}
