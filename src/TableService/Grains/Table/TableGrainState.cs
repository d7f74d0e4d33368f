namespace Mirel.TableService.Grains;

/// <summary>What a table grain stores after every action: the engine's state and the seats around it.</summary>
[GenerateSerializer]
public sealed class TableGrainState
{
    [Id(0)] public string? RoomId { get; set; }

    /// <summary>The engine's exported state as JSON; null until the table starts.</summary>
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
}
