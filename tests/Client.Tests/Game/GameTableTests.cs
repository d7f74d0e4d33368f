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
}
