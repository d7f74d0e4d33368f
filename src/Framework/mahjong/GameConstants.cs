/*
 * Numbers the meld and action kinds; 1 to 4 equal the row kinds KindLow to KindTriplet that
 * GameHuLogic writes into byCardData, so renumbering them here would break that match.
 */
namespace Orvex;

/// <summary>Meld and action kinds (the values of <see cref="TagWeaveItem.opType"/>).</summary>
public static class GameConstants
{
    public const int OP_TYPE_NULL = 0;
    public const int OP_TYPE_CHI_LEFT = 1;
    public const int OP_TYPE_CHI_CENTER = 2;
    public const int OP_TYPE_CHI_RIGHT = 3;
    public const int OP_TYPE_PENG = 4;
    public const int OP_TYPE_GANG_MING = 5;
    public const int OP_TYPE_GANG_AN = 6;
    public const int OP_TYPE_GANG_JIA = 7;
    public const int OP_TYPE_CHI_HU = 8;
    public const int OP_TYPE_ZI_MO = 9;
    public const int OP_TYPE_OUTCARD = 15;
    public const int OP_TYPE_CANCEL = 16;
}
