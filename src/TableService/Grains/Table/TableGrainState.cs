namespace Mirel.TableService.Grains;

/// <summary>What a table grain stores after every action: the engine's state and the seats around it.</summary>
[GenerateSerializer]
public sealed class TableGrainState
{
    [Id(0)] public string? RoomId { get; set; }

    /// <summary>The engine's exported state as JSON, as tables stored it before <see cref="Log"/>; read, never written.</summary>
    [Id(1)] public string? Engine { get; set; }

    /// <summary>Login names by seat; null: a bot seat.</summary>
    [Id(2)] public string?[] Players { get; set; } = new string?[4];

    [Id(3)] public long Seed { get; set; }

    [Id(4)] public int Hands { get; set; }

    /// <summary>Grows with every action and every deal.</summary>
    [Id(5)] public long Version { get; set; }

    [Id(6)] public LastActionRecord? Last { get; set; }

    [Id(7)] public bool Finished { get; set; }

    /// <summary>When the table started (unix milliseconds), for its match record.</summary>
    [Id(8)] public long StartedAtMs { get; set; }

    /// <summary>Random per table: with the room id and the hand number it derives each hand's deal key from the service's secret.</summary>
    [Id(9)] public byte[]? DealNonce { get; set; }

    /// <summary>The next hand's deal while the table gathers the seats' contributions; null otherwise.</summary>
    [Id(10)] public PendingDeal? Pending { get; set; }

    /// <summary>
    /// The engine's action log (<see cref="TableLog"/>: three bytes an entry); with the hands' seed material
    /// (<see cref="Deals"/>) it plays the table again to where it stood, so a write is a few hundred bytes
    /// however far the match has gone; null until the first hand is dealt.
    /// </summary>
    [Id(11)] public byte[]? Log { get; set; }

    /// <summary>Every dealt hand's seed material, packed (<see cref="TableLog.PackDeals"/>).</summary>
    [Id(12)] public byte[]? Deals { get; set; }

    /// <summary>How the service plays each player's seat (托管, auto-pass, auto-win, left); see <see cref="SeatModes"/>.</summary>
    [Id(20)] public SeatModes[] Modes { get; set; } = [new(), new(), new(), new()];
}

/// <summary>
/// How the service plays one player's seat. AutoPlay: at bot speed until the player acts or turns it off
/// (TimedOut: the turn timer switched it on). AutoPass / AutoWin: claims declined, wins taken, at once. Left:
/// the player left the match; the seat is played like a bot's and gets no views until the player rejoins.
/// </summary>
[GenerateSerializer]
public sealed class SeatModes
{
    [Id(0)] public bool AutoPlay { get; set; }

    [Id(1)] public bool AutoPass { get; set; }

    [Id(2)] public bool AutoWin { get; set; }

    [Id(3)] public bool TimedOut { get; set; }

    [Id(4)] public bool Left { get; set; }
}

/// <summary>A hand's seed material being gathered: the service's key (committed to already) and the contributions so far.</summary>
[GenerateSerializer]
public sealed class PendingDeal
{
    [Id(0)] public int HandNumber { get; set; }

    [Id(1)] public byte[] Key { get; set; } = [];

    /// <summary>By seat; null: not yet in.</summary>
    [Id(2)] public byte[]?[] Contributions { get; set; } = new byte[]?[4];

    /// <summary>Unix milliseconds of the request; seats that have not answered by the timeout get the service's contribution.</summary>
    [Id(3)] public long AskedAt { get; set; }
}
