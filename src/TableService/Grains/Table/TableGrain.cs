using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Google.Protobuf;
using Microsoft.Extensions.Logging;
using Mirel.Rules;
using Mirel.TableService.Protocol;
using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>
/// One table; see <see cref="ITableGrain"/>. Turns run one at a time (the grain's own scheduling). Tables
/// are spread over the silos at random: their load is alike and steady.
/// </summary>
[Orleans.Placement.RandomPlacement]
public sealed class TableGrain(
    [PersistentState("table", TableServiceHost.StorageName)] IPersistentState<TableGrainState> state,
    TableServiceSettings settings,
    SiloTables tables,
    ILocalSiloDetails silo,
    ILogger<TableGrain> log) : Grain, ITableGrain
{
    private readonly bool[] _connected = new bool[4];

    // When each seat with something to do was asked, and at which version (older answers are stale).
    private readonly (long At, long Version)?[] _asked = new (long, long)?[4];
    private MahjongTable? _table;
    private (int Hand, ByteString Commitment)? _commitment;
    private IGrainTimer? _timer;
    private long _handOverAt = -1;
    private bool _stepping;

    private TableGrainState S => state.State;

    // The service sends views built from the table's state, never its events: the engine keeps none.
    private static MahjongTable Quiet(MahjongTable table)
    {
        table.RecordsEvents = false;
        table.DrainEvents();
        return table;
    }

    /// <summary>The table's engine, for tests and match records: its state holds every dealt hand's seed material (<see cref="MahjongTable.Deals"/>).</summary>
    internal MahjongTable? Engine => _table;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (S.Log is { } packed)
        {
            // Played again from its seed material and log: the engine comes back exactly where it stood.
            var deals = TableLog.UnpackDeals(S.Deals);
            var actions = TableLog.Unpack(packed);
            _table = deals.Count > 0
                ? MahjongTable.Replay(new TableOptions(S.Hands), deals, actions)
                : MahjongTable.Replay(new TableOptions(S.Hands), S.Seed, actions);
            Quiet(_table);
            log.LogInformation("table {Room} resumed on {Silo} at version {Version}", S.RoomId, silo.Name, S.Version);
        }
        else if (S.Engine is { } json)
        {
            _table = Quiet(MahjongTable.FromState(JsonSerializer.Deserialize<TableState>(json) ?? throw new InvalidDataException("table state")));
            log.LogInformation("table {Room} resumed on {Silo} at version {Version}", S.RoomId, silo.Name, S.Version);
        }

        if ((_table is not null || S.Pending is not null) && !S.Finished)
        {
            Counted(true);
            StartTimer();
        }

        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        Counted(false);
        return Task.CompletedTask;
    }

    private bool _counted;

    // This silo's count of tables in play (and their seated players), for admission and the metrics.
    private void Counted(bool inPlay)
    {
        if (_counted == inPlay) return;
        _counted = inPlay;
        int humans = S.Players.Count(p => p is not null);
        if (inPlay) tables.Started(humans);
        else tables.Stopped(humans, S.Finished);
    }

    public async Task<bool> Start(TableSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (_table is not null || S.Pending is not null) return true; // started already (a repeated call)
        if (tables.Active >= settings.MaxTablesPerSilo)
        {
            // Admission: a full silo says so at once instead of taking on more than it can play.
            TableServiceMetrics.RecordAdmissionRefusal();
            DeactivateOnIdle();
            return false;
        }

        S.RoomId = setup.RoomId;
        S.Players = [.. setup.Players];
        S.Seed = setup.Seed;
        S.Hands = setup.Hands;
        S.DealNonce = RandomNumberGenerator.GetBytes(16);
        S.StartedAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        S.Version = 1;
        for (int seat = 0; seat < 4; seat++) _connected[seat] = S.Players[seat] is not null;
        log.LogInformation("table {Room} starts: {Hands} hands, seats {Players}", setup.RoomId, setup.Hands, string.Join(",", setup.Players.Select(p => p ?? "bot")));
        AskForContributions(1);
        await state.WriteStateAsync();
        for (int seat = 0; seat < 4; seat++)
        {
            if (S.Players[seat] is not { } name) continue;
            var player = GrainFactory.GetGrain<IPlayerGrain>(name);
            var started = new TableStarted { Seat = seat, Room = LobbyGrain.Info(setup.RoomId, setup.Hands, S.Players, started: true) };
            await player.Push((uint)Protocol.Service.Lobby, (uint)LobbyMsg.TableStarted, started.ToByteArray());
        }

        Counted(true);
        PushDealRequests();
        // The timer's first tick (due at once) deals and plays: the start returns without waiting for the match.
        StartTimer();
        return true;
    }

    public async Task<ServiceReply> Contribute(int seat, int handNumber, byte[] contribution)
    {
        if (seat is < 0 or > 3 || S.Players[seat] is null) return ServiceReply.Refused(ErrorCode.NotSeated, "no such seat");
        if (contribution is not { Length: FairDeal.ContributionSize }) return ServiceReply.Refused(ErrorCode.Malformed, "a contribution is " + FairDeal.ContributionSize + " bytes");
        if (S.Pending is not { } pending || pending.HandNumber != handNumber)
        {
            return ServiceReply.Refused(ErrorCode.WindowClosed, "hand " + handNumber + " is not being dealt");
        }

        if (pending.Contributions[seat] is not null) return ServiceReply.Refused(ErrorCode.NotOffered, "this seat has contributed to hand " + handNumber + " already");
        pending.Contributions[seat] = [.. contribution];
        await state.WriteStateAsync();
        var accepted = new ContributionAccepted { HandNumber = handNumber };
        await Step();
        return ServiceReply.Done(accepted.ToByteArray());
    }

    public async Task<ServiceReply> Act(int seat, PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        long version = request.Version;
        if (_table is null) return ServiceReply.Refused(ErrorCode.NotSeated, "the table has not started");
        if (seat is < 0 or > 3) return ServiceReply.Refused(ErrorCode.NotSeated, "no such seat");
        if (S.Finished) return ServiceReply.Refused(ErrorCode.HandOver, "the match is over");
        var legal = _table.LegalActions(seat);
        if (legal.Count == 0)
        {
            return _table.Phase is TablePhase.HandOver or TablePhase.MatchOver
                ? ServiceReply.Refused(ErrorCode.HandOver, "the hand is over")
                : ServiceReply.Refused(version < S.Version ? ErrorCode.WindowClosed : ErrorCode.NotYourTurn, version < S.Version ? "that view is no longer current" : "not your turn");
        }

        if (_asked[seat] is { } asked && version < asked.Version)
        {
            return ServiceReply.Refused(ErrorCode.WindowClosed, "answers version " + version + "; this seat was asked at version " + asked.Version);
        }

        if (version > S.Version) return ServiceReply.Refused(ErrorCode.WindowClosed, "version " + version + " is ahead of the table");
        // The player's own move ends auto-play (a seat that left is back once it rejoins, not by acting).
        if (S.Modes[seat].AutoPlay && !S.Modes[seat].Left) (S.Modes[seat].AutoPlay, S.Modes[seat].TimedOut) = (false, false);
        var result = await Apply(seat, request.Action, byBot: false);
        if (!result.Ok) return ServiceReply.Refused(TableViews.ToError(result.Refusal), "refused: " + result.Refusal);
        var accepted = new ActionAccepted { Version = S.Version };
        await Step();
        return ServiceReply.Done(accepted.ToByteArray());
    }

    public Task<ServiceReply> View(int seat)
    {
        if (_table is null) return Task.FromResult(ServiceReply.Refused(ErrorCode.NotSeated, "the table has not started"));
        if (seat is < 0 or > 3) return Task.FromResult(ServiceReply.Refused(ErrorCode.NotSeated, "no such seat"));
        return Task.FromResult(ServiceReply.Done(ViewOf(seat).ToByteArray()));
    }

    public Task SetConnected(int seat, bool connected)
    {
        if (seat is >= 0 and <= 3 && _connected[seat] != connected && S.Players[seat] is not null)
        {
            _connected[seat] = connected;
            if (_table is not null) PushViews();
        }

        // A seat back while a deal waits for it is asked again.
        if (connected && seat is >= 0 and <= 3 && S.Pending is { } pending && pending.Contributions[seat] is null) PushDealRequest(seat, pending);
        return Task.CompletedTask;
    }

    public async Task<ServiceReply> SetMode(int seat, bool autoPlay, bool autoPass, bool autoWin)
    {
        if (_table is null) return ServiceReply.Refused(ErrorCode.NotSeated, "the table has not started");
        if (seat is < 0 or > 3 || S.Players[seat] is null) return ServiceReply.Refused(ErrorCode.NotSeated, "no such seat");
        if (S.Finished) return ServiceReply.Refused(ErrorCode.HandOver, "the match is over");
        var mode = S.Modes[seat];
        if (mode.AutoPlay != autoPlay) mode.TimedOut = false;
        (mode.AutoPlay, mode.AutoPass, mode.AutoWin) = (autoPlay, autoPass, autoWin);
        log.LogInformation("table {Room} seat {Seat}: auto-play {AutoPlay}, auto-pass {AutoPass}, auto-win {AutoWin}", S.RoomId, seat, autoPlay, autoPass, autoWin);
        await Save();
        PushViews();
        return ServiceReply.Done(ViewOf(seat).ToByteArray());
    }

    public async Task<bool> Leave(int seat)
    {
        if (_table is null || S.Finished || seat is < 0 or > 3 || S.Players[seat] is null) return false;
        S.Modes[seat].Left = true;
        log.LogInformation("table {Room} seat {Seat}: {Player} left the match; a bot plays the seat", S.RoomId, seat, S.Players[seat]);
        await Save();
        PushViews();
        return true;
    }

    public async Task<ServiceReply> Rejoin(int seat)
    {
        if (_table is null || S.Finished || seat is < 0 or > 3 || S.Players[seat] is null || !S.Modes[seat].Left)
        {
            return ServiceReply.Refused(ErrorCode.NoSuchRoom, "no match of yours to rejoin there");
        }

        var mode = S.Modes[seat];
        (mode.Left, mode.AutoPlay, mode.TimedOut) = (false, false, false);
        _connected[seat] = true;
        log.LogInformation("table {Room} seat {Seat}: {Player} rejoined the match", S.RoomId, seat, S.Players[seat]);
        await Save();
        PushViews();
        var started = new TableStarted { Seat = seat, Room = LobbyGrain.Info(S.RoomId!, S.Hands, S.Players, started: true) };
        return ServiceReply.Done(started.ToByteArray());
    }

    public Task<TableSummary> Summary() => Task.FromResult(_table is null
        ? new TableSummary(false, string.Empty, 0, S.Version, [0, 0, 0, 0], 0, S.Seed, 0, silo.Name)
        : new TableSummary(true, _table.Phase.ToString(), _table.HandNumber, S.Version, [.. _table.Scores], _table.TileCountCheck(), S.Seed, _table.ActionLog.Count, silo.Name));

    private void StartTimer()
    {
        if (_timer is not null) return;
        var period = settings.BotDelay > TimeSpan.Zero ? TimeSpan.FromMilliseconds(Math.Clamp(settings.BotDelay.TotalMilliseconds / 4, 10, 100)) : TimeSpan.FromMilliseconds(50);
        _timer = this.RegisterGrainTimer(_ => Tick(), new GrainTimerCreationOptions { DueTime = TimeSpan.Zero, Period = period, KeepAlive = true });
    }

    // A refused write in a call deactivates this activation by itself; in a tick it is done here: another
    // activation (on another silo, after a failover) has written the table since, and owns it.
    private async Task Tick()
    {
        try
        {
            await Step();
        }
        catch (Orleans.Storage.InconsistentStateException e)
        {
            log.LogWarning("table {Room}: stored state was written by another activation ({Error}); this one stops", S.RoomId, e.Message);
            _timer?.Dispose();
            _timer = null;
            DeactivateOnIdle();
        }
    }

    // Plays what is due: bot seats, seats out of time, the next deal; stops where a player must act.
    private async Task Step()
    {
        if ((_table is null && S.Pending is null) || _stepping) return;
        _stepping = true;
        try
        {
            while (!S.Finished)
            {
                long now = Environment.TickCount64;
                if (_table is null)
                {
                    if (!await DealIfReady()) return;
                    continue;
                }

                if (_table.Phase == TablePhase.MatchOver)
                {
                    log.LogInformation("table {Room} match over: scores {Scores}", S.RoomId, string.Join(",", _table.Scores));
                    // Recorded and told before the table counts as finished: a silo lost in between records
                    // again on the next activation (both steps take a repeat as a no-op).
                    await Record();
                    S.Finished = true;
                    if (settings.KeepFinishedTables)
                    {
                        // Kept: a later call (a summary, a late view) plays it back from the log.
                        await Save();
                    }
                    else
                    {
                        // The record holds the match now: the table's state goes, so storage does not grow
                        // with every match. This activation answers as a finished table until it goes.
                        var finished = S;
                        await state.ClearStateAsync();
                        state.State = finished;
                    }

                    Counted(false);
                    PushViews();
                    DeactivateOnIdle();
                    GrainFactory.LobbyOfRoom(S.RoomId!, settings).Finished(S.RoomId!).Ignore();
                    _timer?.Dispose();
                    _timer = null;
                    return;
                }

                if (_table.Phase == TablePhase.HandOver)
                {
                    if (S.Pending is null)
                    {
                        // The next hand's key is committed to at once; the pause gives the seats time to contribute.
                        AskForContributions(_table.HandNumber + 1);
                        await state.WriteStateAsync();
                        PushDealRequests();
                    }

                    if (_handOverAt < 0) _handOverAt = now + (long)settings.HandPause.TotalMilliseconds;
                    if (now < _handOverAt) return;
                    if (!await DealIfReady()) return;
                    _handOverAt = -1;
                    continue;
                }

                Ask();
                int due = -1;
                for (int seat = 0; seat < 4 && due < 0; seat++)
                {
                    if (_asked[seat] is not { } asked) continue;
                    var wait = AtBotSpeed(seat) ? settings.BotDelay : settings.TurnTimeout;
                    if (now - asked.At >= (long)wait.TotalMilliseconds) due = seat;
                }

                if (due < 0) return;
                long deciding = TableServiceMetrics.BotClock();
                var choice = AutoAnswer(due) ?? MahjongBot.Choose(_table, due);
                TableServiceMetrics.RecordBotDecision(deciding);
                if (!AtBotSpeed(due))
                {
                    // Out of time: the seat goes on auto-play, so later turns do not wait the whole timer again.
                    (S.Modes[due].AutoPlay, S.Modes[due].TimedOut) = (true, true);
                    log.LogInformation("table {Room} seat {Seat}: out of time, auto-play on", S.RoomId, due);
                }

                var result = await Apply(due, choice, byBot: true);
                if (!result.Ok)
                {
                    log.LogError("table {Room}: the bot's {Action} for seat {Seat} was refused ({Refusal}); the seat passes to its timer", S.RoomId, choice, due, result.Refusal);
                    return;
                }
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    private async Task<ActionResult> Apply(int seat, TableAction action, bool byBot)
    {
        var phase = _table!.Phase;
        int current = _table.CurrentSeat;
        long started = Stopwatch.GetTimestamp();
        var result = _table.Apply(seat, action);
        var engine = Stopwatch.GetElapsedTime(started);
        if (!result.Ok) return result;
        S.Version++;
        S.Last = new LastActionRecord(seat, (int)TableViews.ToProto(action.Kind), action.Tile, byBot);
        if (phase != TablePhase.WaitingForClaims || _table.Phase != TablePhase.WaitingForClaims || _table.CurrentSeat != current) Array.Clear(_asked);
        _asked[seat] = null;
        await Save();
        TableServiceMetrics.RecordAction(Stopwatch.GetElapsedTime(started), engine);
        Ask();
        PushViews();
        return result;
    }

    // Seats the service plays without waiting for a player: bots, auto-play, a player who left, and a claim or
    // win the seat's own switches answer.
    private bool AtBotSpeed(int seat) =>
        S.Players[seat] is null || S.Modes[seat].AutoPlay || S.Modes[seat].Left || AutoAnswer(seat) is not null;

    private TableAction? AutoAnswer(int seat)
    {
        var mode = S.Modes[seat];
        if (S.Players[seat] is null || !(mode.AutoWin || mode.AutoPass)) return null;
        var legal = _table!.LegalActions(seat);
        if (mode.AutoWin && legal.FirstOrDefault(a => a.Kind == Mirel.Rules.ActionKind.Win) is { Kind: Mirel.Rules.ActionKind.Win } win) return win;
        if (mode.AutoPass && legal.FirstOrDefault(a => a.Kind == Mirel.Rules.ActionKind.Pass) is { Kind: Mirel.Rules.ActionKind.Pass } pass) return pass;
        return null;
    }

    // Commits to the hand's key and asks the seats for their contributions; bot seats' come from the service.
    private void AskForContributions(int handNumber)
    {
        var secret = settings.DealSecret ?? throw new InvalidOperationException("The table service has no deal secret.");
        var pending = new PendingDeal
        {
            HandNumber = handNumber,
            Key = FairDeal.ServerKey(secret, S.RoomId!, S.DealNonce!, handNumber),
            AskedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        for (int seat = 0; seat < 4; seat++)
        {
            // A player who left the match is not asked either (its views, and so its requests, have stopped).
            if (S.Players[seat] is null || S.Modes[seat].Left) pending.Contributions[seat] = FairDeal.NewContribution();
        }

        S.Pending = pending;
    }

    private void PushDealRequests()
    {
        if (S.Pending is not { } pending) return;
        for (int seat = 0; seat < 4; seat++)
        {
            if (pending.Contributions[seat] is null) PushDealRequest(seat, pending);
        }
    }

    private void PushDealRequest(int seat, PendingDeal pending)
    {
        if (S.Players[seat] is not { } name) return;
        var request = new DealRequest { HandNumber = pending.HandNumber, KeyCommitment = ByteString.CopyFrom(FairDeal.KeyCommitment(pending.HandNumber, pending.Key)) };
        GrainFactory.GetGrain<IPlayerGrain>(name).Push((uint)Protocol.Service.Table, (uint)TableMsg.DealRequest, request.ToByteArray()).Ignore();
    }

    // Deals the pending hand once every seat has contributed, or the wait is over (the service contributes for the late).
    private async Task<bool> DealIfReady()
    {
        if (S.Pending is not { } pending) return false;
        bool complete = pending.Contributions.All(c => c is not null);
        if (!complete && DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - pending.AskedAt < (long)settings.ContributionTimeout.TotalMilliseconds) return false;
        for (int seat = 0; seat < 4; seat++)
        {
            if (pending.Contributions[seat] is null)
            {
                log.LogInformation("table {Room}: seat {Seat} did not contribute to hand {Hand} in time; the service contributes for it", S.RoomId, seat, pending.HandNumber);
                pending.Contributions[seat] = FairDeal.NewContribution();
            }
        }

        var deal = new HandDeal { HandNumber = pending.HandNumber, Key = pending.Key, Contributions = [.. pending.Contributions.Select(c => c!)] };
        if (_table is null)
        {
            _table = Quiet(MahjongTable.Create(new TableOptions(S.Hands), deal));
        }
        else
        {
            _table.StartNextHand(deal);
        }

        S.Pending = null;
        S.Version++;
        S.Last = null;
        Array.Clear(_asked);
        await Save();
        Ask();
        PushViews();
        return true;
    }

    // Starts the clock of every seat that has something to do now.
    private void Ask()
    {
        long now = Environment.TickCount64;
        for (int seat = 0; seat < 4; seat++)
        {
            if (_table!.LegalActions(seat).Count == 0) _asked[seat] = null;
            else _asked[seat] ??= (now, S.Version);
        }
    }

    private TableView ViewOf(int seat)
    {
        long deadline = 0;
        if (_asked[seat] is { } asked && S.Players[seat] is not null && !AtBotSpeed(seat))
        {
            deadline = Math.Max(1, asked.At + (long)settings.TurnTimeout.TotalMilliseconds - Environment.TickCount64);
        }

        // The hand's deal commitment is worked out once per hand, not for every view.
        if (_commitment?.Hand != _table!.HandNumber && _table.Deals.Count >= _table.HandNumber)
        {
            _commitment = (_table.HandNumber, ByteString.CopyFrom(_table.Deals[_table.HandNumber - 1].DealCommitment()));
        }

        return TableViews.Build(_table!, S, seat, _connected, deadline, _commitment?.Hand == _table.HandNumber ? _commitment.Value.Commitment : ByteString.Empty);
    }

    private void PushViews()
    {
        for (int seat = 0; seat < 4; seat++)
        {
            if (S.Players[seat] is not { } name) continue; // the player grain drops it when nobody is connected
            if (S.Modes[seat].Left) continue; // back in the lobby; views again once it rejoins
            GrainFactory.GetGrain<IPlayerGrain>(name).Push((uint)Protocol.Service.Table, (uint)TableMsg.View, ViewOf(seat).ToByteArray()).Ignore();
        }
    }

    // The match's record is stored before its players hear of it, so a listed match can always be fetched.
    private async Task Record()
    {
        // A match of bots only has nobody who could ever fetch its record: none is kept.
        if (S.Players.All(p => p is null)) return;
        long ended = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        byte[]? record = null;
        try
        {
            record = MatchRecorder.Build(S, _table!, ended).ToByteArray();
            await GrainFactory.GetGrain<IMatchRecordGrain>(S.RoomId!).Store(record, ended);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogError(e, "table {Room}: the match record was not stored", S.RoomId);
            record = null;
        }

        for (int seat = 0; seat < 4; seat++)
        {
            if (S.Players[seat] is not { } name) continue;
            var summary = record is null ? null : MatchRecorder.Summary(S, _table!.Scores, ended, seat).ToByteArray();
            GrainFactory.GetGrain<IPlayerGrain>(name).MatchOver(S.RoomId!, summary).Ignore();
        }
    }

    // The log packed so far (entries before _packedEntries): each write packs only the entries since the last.
    private byte[] _packed = [];
    private int _packedEntries;

    // The action log and the hands' seed material, not the engine's whole state: a few hundred bytes a write.
    private Task Save()
    {
        var log = _table!.ActionLog;
        if (log.Count * 3 > _packed.Length) Array.Resize(ref _packed, Math.Max(log.Count * 3, Math.Max(192, _packed.Length * 2)));
        TableLog.PackInto(log, _packedEntries, _packed);
        _packedEntries = log.Count;
        S.Log = _packed.AsSpan(0, log.Count * 3).ToArray();
        if (_table.Deals.Count != (S.Deals?.Length ?? 0) / TableLog.DealSize) S.Deals = TableLog.PackDeals(_table.Deals);
        S.Engine = null;
        return state.WriteStateAsync();
    }
}
