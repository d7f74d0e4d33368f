/*
 * Names what a routine waits for, so the scheduler tests the right condition.
 */
namespace Engine;

internal enum RoutineWait
{
    None,
    NextFrame,
    Seconds,
    SecondsRealtime,
    EndOfFrame,
    Custom,
    Routine,
}
