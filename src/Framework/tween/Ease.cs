/*
 * Selects the curve that Tween.Evaluate hands to EaseCurves.Evaluate, which turns a loop's linear
 * progress into the applied progress.
 */
namespace Orvex.Tweening;

/// <summary>Easing curves of a tween's progress.</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InSine = 7,
    OutSine = 8,
    InOutSine = 9,
    InBack = 10,
    OutBack = 11,
    InOutBack = 12,
    OutBounce = 13,
    InElastic = 14,
    OutElastic = 15,
}
