using Mirel.TableService.Hosting;

namespace Client.Tests.Game;

/// <summary>The table played with the real pointer and keys (xdotool) in the client's window under Xvfb.</summary>
[Collection("Display")]
public sealed class GameTableTests(DisplayFixture display)
{
    private static TableServiceSettings Unhurried() => new()
    {
        BotFillDelay = TimeSpan.FromMilliseconds(200),
        BotDelay = TimeSpan.FromMilliseconds(50),
        HandPause = TimeSpan.FromSeconds(2),
        TurnTimeout = TimeSpan.FromSeconds(120),
    };

    [Fact]
    public async Task A_tile_dragged_up_past_the_hand_is_discarded_and_one_dropped_short_springs_back()
    {
        // Bots slow to answer a claim window, so the discard is still in our row when it is looked at (a bot's pong
        // at its usual pace would take it into that bot's melds first).
        var settings = Unhurried();
        settings.BotDelay = TimeSpan.FromSeconds(2);
        await using var t = await TableWindow.Start(display, settings);
        await t.LogIn("drag");
        await t.QuickMatch();

        // Our turn as the first dealer: 13 tiles and the drawn one apart. The rightmost of the 13 is a natural tile
        // (jokers sort first), so it may be discarded.
        var runs = t.IvoryRuns(TableWindow.HandFootY);
        Assert.True(runs.Count == 14, "hand tiles along the foot of the row: " + string.Join(" ", runs));
        int x = runs[12].Start + runs[12].Length / 2, y = TableWindow.HandCentreY;
        Assert.True(t.HandTileAt(x, y), "no tile face at the hand's row");

        // Down, then up a little: neither is far enough. The tile follows the pointer (its face where the pointer
        // took it, the far edge of its place bare), then springs back.
        foreach (var (dy, what) in new[] { (50, "down"), (-45, "up a little") })
        {
            bool followed = false, leftItsPlace = false;
            await t.Drag(x, y, 0, dy, beforeRelease: async () =>
            {
                await t.Shot(dy > 0 ? "drag-down-held" : "drag-up-held");
                // The moved tile's near edge where the pointer took it (the first few pixels of a drag are its
                // threshold), and the far edge of its place left bare.
                followed = dy > 0 ? t.IvoryBand(x, y - 43 + dy - 12, y - 38 + dy + 4) : t.IvoryBand(x, y + 32 + dy - 4, y + 40 + dy + 12);
                leftItsPlace = dy > 0 ? !t.IvoryBand(x, y - 43, y - 38) : !t.IvoryBand(x, y + 34, y + 40);
            });
            t.Until("dropped short, back to its place");
            await Task.Delay(400);
            Assert.True(followed, $"dragged {what}: no tile under the pointer");
            Assert.True(leftItsPlace, $"dragged {what}: the tile did not leave its place");
            Assert.True(t.HandTileAt(x, y), $"dragged {what}: the tile is not back in its place");
            Assert.Equal(14, t.IvoryRuns(TableWindow.HandFootY).Count);
        }

        Assert.Equal(0, t.Count("-> ActionRequest"));
        await t.Shot("drag-short");

        // Up past the row: discarded on release, and the hand is one tile shorter.
        await t.Drag(x, y, 0, -160);
        t.Until("[Net] -> ActionRequest ACTION_KIND_DISCARD");
        t.Until("[Game] tile dragged up");
        t.Until("[Net] <- ActionAccepted");
        // The tile lies first in our discards (left of the centre, under the box), and the hand is one shorter
        // until our next draw. A loaded machine draws it a few frames late: looked for until well before a bot
        // could answer the claim window.
        bool inRow = false;
        for (var until = DateTime.UtcNow.AddSeconds(1.2); !inRow && DateTime.UtcNow < until; await Task.Delay(100))
        {
            inRow = t.IvoryBand(504, 390, 400, 8) || t.IvoryBand(504, 428, 438, 8);
        }
        await t.Shot("drag-discarded");
        Assert.True(inRow, "no discard in our row");
        int tiles = t.IvoryRuns(TableWindow.HandFootY).Count;
        Assert.True(tiles == 13 || (tiles == 14 && t.Count("[Game] your move") >= 2), tiles + " tiles in hand");
        t.AssertNoScriptErrors();
    }

    // A side seat's column of tiles (x: its left edge) shows faces, not the green backs of a live table.
    private static bool SideTilesFaceUp(TableWindow t, int x) => t.Read(x, 180, 24, 200).Count(GamePictures.IsIvory) > 1200;

    // Gold text (a notice, a title) in a band of the window.
    private static int GoldIn(TableWindow t, int x, int y, int width, int height) => t.Read(x, y, width, height).Count(GamePictures.IsGold);

    [Fact]
    public async Task A_seat_out_of_time_goes_on_auto_play_with_a_notice_and_the_toggle_hands_it_back_and_forth()
    {
        var settings = Unhurried();
        settings.TurnTimeout = TimeSpan.FromSeconds(3);
        settings.BotDelay = TimeSpan.FromMilliseconds(300);
        await using var t = await TableWindow.Start(display, settings);
        await t.LogIn("sleepy");
        await t.QuickMatch();
        Assert.True(GoldIn(t, 340, 240, 600, 40) < 20, "a notice before the timer ran out");

        // Not acting: the timer runs out, the server plays the seat from then on, the notice says so.
        t.Until("[Game] notice: 已超时，进入托管", 20);
        t.Until("[Game] our seat played by the server");
        await Task.Delay(500);
        await t.Shot("timed-out");
        Assert.True(GoldIn(t, 340, 240, 600, 40) > 60, "no notice over the table");

        // 取消托管 (the 托管 button, top left) hands the seat back: the notice goes.
        await t.Click(70, 30);
        t.Until("[Game] seat mode: autoPlay off");
        t.UntilLine(l => l.Contains("<- TableView", StringComparison.Ordinal), 10, "a view after the switch");
        await Task.Delay(600);
        Assert.True(GoldIn(t, 340, 240, 600, 40) < 20, "the notice stayed after 取消托管");

        // 托管 again: the server plays our turns at once, and says so.
        int played = t.Count("[Game] our seat played by the server");
        await t.Click(70, 30);
        t.Until("[Game] seat mode: autoPlay on");
        t.Until("[Game] notice: 托管中");
        t.UntilLine(_ => t.Count("[Game] our seat played by the server") > played, 30, "a move of ours by the server after 托管");
        await t.Shot("auto-play");
        t.AssertNoScriptErrors();
    }

    [Fact]
    public async Task Leaving_asks_first_hands_the_seat_to_a_bot_and_the_lobby_takes_the_player_back()
    {
        await using var t = await TableWindow.Start(display, Unhurried());
        await t.LogIn("leaver");
        await t.QuickMatch();

        // 离开 asks first: the confirmation darkens the table; 继续打 keeps the seat.
        var before = t.Pixel(900, 500);
        await t.Click(424, 30);
        t.Until("[Game] leave asked");
        await Task.Delay(400);
        await t.Shot("leave-confirm");
        var shaded = t.Pixel(900, 500);
        Assert.True(shaded.G < before.G - 20, $"no shade over the table: {before} then {shaded}");
        Assert.True(GoldIn(t, 500, 270, 280, 40) > 40, "no 离开对局？ title");
        await t.Click(760, 420);
        await Task.Delay(400);
        Assert.Equal(0, t.Count("[Game] leaving the match"));

        // 离开 and 离开 again: the lobby, with the match offered back while it lasts.
        await t.Click(424, 30);
        await Task.Delay(400);
        await t.Click(520, 420);
        t.Until("[Game] left room");
        t.UntilLine(l => l.Contains("[Game] screen Lobby", StringComparison.Ordinal) && t.Count("[Game] screen Lobby") >= 2, 20, "the lobby again");
        t.Until("[Game] lobby: room");
        await Task.Delay(600);
        await t.Shot("lobby-rejoin");
        Assert.True(t.Read(700, 165, 120, 30).Count(p => p.B > 150 || p.R > 200) > 100, "no button on the room's row");

        // 回到对局: the seat again, the table with our hand.
        int started = t.Count("[Game] table started");
        await t.Click(760, 180);
        t.Until("[Net] -> RejoinTable");
        t.UntilLine(_ => t.Count("[Game] table started") > started, 20, "the table again");
        t.Until("[Net] -> GetView");
        await Task.Delay(1000);
        await t.Shot("rejoined");
        Assert.InRange(t.IvoryRuns(TableWindow.HandFootY).Count, 7, 14);
        t.AssertNoScriptErrors();
    }

    [Fact]
    public async Task The_history_lists_a_finished_match_and_its_replay_steps_plays_and_ends_the_hand_with_every_seat_shown()
    {
        var settings = Unhurried();
        settings.BotDelay = TimeSpan.FromMilliseconds(20);
        settings.HandPause = TimeSpan.FromMilliseconds(500);
        await using var t = await TableWindow.Start(display, settings);
        await t.LogIn("watcher");

        // A room of one hand (－ three times from four), played by the server for us (托管).
        for (int i = 0; i < 3; i++)
        {
            await t.Click(1000, 360);
            await Task.Delay(200);
        }

        await t.Click(1100, 280);
        t.Until("[Net] -> CreateRoom");
        t.Until("[Game] table started");
        await t.SkipTutorial();
        await t.Click(70, 30);
        t.Until("[Game] seat mode: autoPlay on");
        t.UntilLine(l => l.Contains("PHASE_MATCH_OVER", StringComparison.Ordinal), 120, "the match's end");
        await Task.Delay(1500);
        await t.Click(780, 580); // 返回大厅
        t.UntilLine(_ => t.Count("[Game] screen Lobby") >= 2, 20, "the lobby again");
        await Task.Delay(800);

        // 对局记录: the match, with date, players and result.
        await t.Click(1100, 630);
        t.Until("[Game] screen History");
        t.Until("[Game] history: 1 matches");
        await Task.Delay(600);
        await t.Shot("history");
        Assert.True(t.Read(160, 140, 900, 40).Count(GamePictures.IsIvory) > 3000, "no row for the match");
        Assert.True(t.Read(160, 140, 700, 40).Count(p => p.R < 90 && p.G < 90 && p.B < 90) > 100, "no text on the match's row");

        // 回放: the deal of the hand on the table screen, every seat's tiles face up.
        await t.Click(1080, 160);
        t.Until("[Game] replay: match");
        t.UntilLine(l => l.Contains("[Game] screen Table", StringComparison.Ordinal) && t.Count("[Game] screen Table") >= 2, 20, "the table for the replay");
        await Task.Delay(800);
        Assert.True(SideTilesFaceUp(t, 1228) && SideTilesFaceUp(t, 28), "the side seats' tiles are not face up");
        Assert.True(t.IvoryRuns(TableWindow.HandFootY).Count >= 13, "no hand at the bottom");

        // 单步 three times, then 播放 to the hand's end: the result over the table.
        for (int i = 1; i <= 3; i++)
        {
            await t.Click(800, 515);
            t.Until($"[Game] replay step {i}/");
        }

        await t.Shot("replay-steps");
        await t.Click(918, 515);
        t.Until("[Game] replay: play");
        t.Until("[Game] replay: hand 1 over after", 120);
        await Task.Delay(1200);
        await t.Shot("replay-end");
        Assert.True(t.Read(400, 100, 480, 50).Count(GamePictures.IsGold) > 100, "no result title at the hand's end");
        // Under the result's shade the faces are dimmer, and still far lighter than the felt.
        Assert.True(t.Read(1228, 180, 24, 120).Count(p => p.R > 60 && p.G > 60) > 600, "the seat's tiles went at the hand's end");

        // Its 返回大厅 ends the replay: back to the history.
        await t.Click(780, 580);
        t.Until("[Game] replay closed");
        t.UntilLine(_ => t.Count("[Game] screen History") >= 2, 20, "the history again");
        t.AssertNoScriptErrors();
    }
}
