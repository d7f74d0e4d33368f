namespace Mirel.Rules;

public enum TableEventKind
{
    /// <summary>Private per seat: <see cref="TableEvent.Tiles"/> its 13 tiles, dealer, hand number, wall count. The dealer's 14th follows as <see cref="TileDrawn"/>.</summary>
    HandStarted,

    /// <summary>Per seat: the drawer gets the tile, the other seats the same event with tile 0. <see cref="TableEvent.Replacement"/> for a kong's draw from the wall's end.</summary>
    TileDrawn,

    /// <summary>Public: seat and tile.</summary>
    Discarded,

    /// <summary>Private per seat in the claim window: its options (Pass included), the tile, the discarder, the window number.</summary>
    ClaimsOffered,

    /// <summary>
    /// Per seat (so a concealed kong's tile reaches only its owner): the meld kind, tile, owner and from-seat.
    /// After a pong the owner acts next (a discard); after any kong a replacement <see cref="TileDrawn"/> follows.
    /// </summary>
    Melded,

    /// <summary>Public: winner, winning tile, from-seat (−1 self-draw), hand type.</summary>
    Won,

    /// <summary>Public: <see cref="TableEvent.Result"/> and the match totals after it.</summary>
    HandOver,

    /// <summary>Public: the final totals.</summary>
    MatchOver,
}
