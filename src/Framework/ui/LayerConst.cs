/*
 * Gives the window layers fixed integer values rising from 0 to 3.
 */
namespace Orvex;

/// <summary>Window layers.</summary>
public enum LayerConst
{
    Default = 0,
    UnWin = 1,
    Win = 2,
    Tip = 3,
}
