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
        await using var t = await TableWindow.Start(display, Unhurried());
        await t.LogIn("drag");
        await t.QuickMatch();

        // Our turn as the first dealer: 13 tiles and the drawn one apart. The rightmost of the 13 is a natural tile
        // (jokers sort first), so it may be discarded.
        var runs = t.IvoryRuns(TableWindow.HandFootY);
        Assert.True(runs.Count == 14, "hand tiles along the foot of the row: " + string.Join(" ", runs));
        int x = runs[12].Start + runs[12].Length / 2, y = TableWindow.HandCentreY;
        Assert.True(t.IvoryAround(x, y), "no tile face at the hand's row");

        // Down, then up a little: neither is far enough. The tile follows the pointer (its face where the pointer
        // took it, the far edge of its place bare), then springs back.
        foreach (var (dy, what) in new[] { (50, "down"), (-45, "up a little") })
        {
            bool followed = false, leftItsPlace = false;
            await t.Drag(x, y, 0, dy, beforeRelease: () =>
            {
                followed = t.IvoryAround(x, dy > 0 ? y + 48 : y - 70, 4);
                leftItsPlace = !t.IvoryAround(x, dy > 0 ? y - 38 : y + 38, 4);
                return Task.CompletedTask;
            });
            t.Until("dropped short, back to its place");
            await Task.Delay(400);
            Assert.True(followed, $"dragged {what}: no tile under the pointer");
            Assert.True(leftItsPlace, $"dragged {what}: the tile did not leave its place");
            Assert.True(t.IvoryAround(x, y) && t.IvoryAround(x, y - 38, 4) && t.IvoryAround(x, y + 38, 4), $"dragged {what}: the tile is not back in its place");
            Assert.Equal(14, t.IvoryRuns(TableWindow.HandFootY).Count);
        }

        Assert.Equal(0, t.Count("-> ActionRequest"));
        await t.Shot("drag-short");

        // Up past the row: discarded on release, and the hand is one tile shorter.
        await t.Drag(x, y, 0, -160);
        t.Until("[Net] -> ActionRequest ACTION_KIND_DISCARD");
        t.Until("[Game] tile dragged up");
        t.Until("[Net] <- ActionAccepted");
        await Task.Delay(300);
        await t.Shot("drag-discarded");
        // The tile lies first in our discards (left of the centre, under the box), and the hand is one shorter
        // until our next draw.
        Assert.True(t.IvoryAround(504, 414, 5), "no discard in our row");
        int tiles = t.IvoryRuns(TableWindow.HandFootY).Count;
        Assert.True(tiles == 13 || (tiles == 14 && t.Count("[Game] your move") >= 2), tiles + " tiles in hand");
    }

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
    }
}
