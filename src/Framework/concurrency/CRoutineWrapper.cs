using System.Collections;

namespace Orvex;

/// <summary>One fiber: its id, its routine and whether the pump skips it.</summary>
public class CRoutineWrapper
{
    public CRoutineWrapper(int routineId, IEnumerator routineFunc)
    {
        RoutineId = routineId;
        RoutineFunc = routineFunc;
    }

    public bool Suspend;

    public int RoutineId { get; }

    public IEnumerator RoutineFunc { get; }
}
