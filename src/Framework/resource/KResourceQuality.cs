/*
 * Names three quality levels, each value a different power of two.
 */
namespace Orvex;

public enum KResourceQuality
{
    Hd = 1,
    Sd = 2,
    Ld = 4,
}
