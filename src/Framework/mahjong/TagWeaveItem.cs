namespace Orvex;

/// <summary>One exposed meld as the table scripts build it.</summary>
public class TagWeaveItem
{
    /// <summary>Meld kind, one of the <see cref="GameConstants"/> values.</summary>
    public int opType;

    /// <summary>Tile codes of the meld; zero entries are ignored.</summary>
    public List<int> byCardDatas = [];

    /// <summary>Seat that provided the claimed tile.</summary>
    public int byProvideViewId;
}
