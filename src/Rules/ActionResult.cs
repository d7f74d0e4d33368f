/*
 * Reports why an action was refused, None meaning accepted.
 */
namespace Mirel.Rules;

public readonly record struct ActionResult(RefusalReason Refusal)
{
    /// <summary>
    /// Relies on None being the enum's zero value.
    /// </summary>
    public static ActionResult Accepted => default;

    public bool Ok => Refusal == RefusalReason.None;
}
