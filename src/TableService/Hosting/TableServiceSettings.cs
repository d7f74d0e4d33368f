namespace Mirel.TableService.Hosting;

/// <summary>Timing and limits of the table service; every silo of a cluster should use the same.</summary>
public sealed class TableServiceSettings
{
    /// <summary>A room that has not filled this long after its last change gets bots in its empty seats.</summary>
    public TimeSpan BotFillDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A seat that does not act this long after being asked is played by its bot for that action.</summary>
    public TimeSpan TurnTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Pause between a hand's end and the next hand's deal.</summary>
    public TimeSpan HandPause { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a bot seat waits before it acts (zero: at once, as the load harness plays).</summary>
    public TimeSpan BotDelay { get; set; } = TimeSpan.FromMilliseconds(400);

    /// <summary>How often a gateway re-attaches its logged-in connections (and learns of take-overs).</summary>
    public TimeSpan AttachInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Requests a connection may send per second on average (a burst of twice this is allowed).</summary>
    public int RequestsPerSecond { get; set; } = 50;

    /// <summary>Refused requests after which a connection is closed.</summary>
    public int MaxBadRequests { get; set; } = 20;

    /// <summary>Longest wait of a gateway for the service (start-up, a grain call) before it answers "unavailable".</summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>PBKDF2-SHA256 iterations of a new password's hash (stored with it, so a change applies to new passwords).</summary>
    public int PasswordIterations { get; set; } = Grains.PasswordHash.DefaultIterations;

    /// <summary>How long a session token may resume its session; every resume replaces it.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(1);

    /// <summary>
    /// The secret every hand's deal key is derived from (at least 16 bytes); never sent, logged or stored with
    /// a table. Null: the silo draws one from the system's random source when it starts.
    /// </summary>
    public byte[]? DealSecret { get; set; }

    /// <summary>How long a table waits for the players' contributions to a hand's seed before it deals with its own in their place.</summary>
    public TimeSpan ContributionTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long the record of a finished match is kept.</summary>
    public TimeSpan MatchRetention { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How often the silos sweep match records past retention that nobody has read since (and the granularity of their due times).</summary>
    public TimeSpan MatchSweepInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How many of a player's newest matches its list keeps.</summary>
    public int MatchesPerPlayer { get; set; } = 50;

    /// <summary>Lobby shards (lobby grains); every silo of a cluster must use the same number.</summary>
    public int LobbyShards { get; set; } = 8;

    /// <summary>How old the room list a player is shown may be (each silo asks the shards at most this often).</summary>
    public TimeSpan RoomListCache { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Requests one grain may have waiting; past it a request is refused at once (answered as unavailable).</summary>
    public int MaxQueuedRequestsPerGrain { get; set; } = 5000;

    /// <summary>Grain state writes one silo has under way at once; more wait their turn.</summary>
    public int StorageWriteConcurrency { get; set; } = 2048;

    /// <summary>With Redis: the runtime's own Redis storage (a script call per write, with ETag checks) instead of <see cref="RedisTableStorage"/>; for comparison.</summary>
    public bool RuntimeRedisStorage { get; set; }

    /// <summary>
    /// Keep a finished table's state stored (its summary can be read back from its log, as tests and the load
    /// harness do). By default it is cleared once the match's record is stored.
    /// </summary>
    public bool KeepFinishedTables { get; set; }

    /// <summary>Tables one silo plays at once; a table start past it is refused as unavailable (the lobby keeps the room waiting).</summary>
    public int MaxTablesPerSilo { get; set; } = 60_000;

    /// <summary>Settings for tests and the load harness: bots at once, short waits.</summary>
    public static TableServiceSettings Fast() => new()
    {
        BotFillDelay = TimeSpan.FromMilliseconds(200),
        BotDelay = TimeSpan.Zero,
        HandPause = TimeSpan.Zero,
        TurnTimeout = TimeSpan.FromSeconds(20),
        ContributionTimeout = TimeSpan.FromMilliseconds(500),
    };
}
