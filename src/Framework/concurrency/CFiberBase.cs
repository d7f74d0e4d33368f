using System.Collections;
using Engine;

namespace Orvex;

/// <summary>Base of custom waitables a fiber can yield: the fiber resumes once <see cref="Wait"/> has run to its end.</summary>
public abstract class CFiberBase
{
    public bool IsFinish { get; protected set; }

    /// <summary>The routine that decides how long the wait lasts.</summary>
    public abstract IEnumerator Wait();

    /// <summary>Drives <see cref="Wait"/>, handing on its wait values, and marks the waitable finished at its end.</summary>
    public IEnumerator DoRun()
    {
        IsFinish = false;
        var routine = Wait();
        while (routine.MoveNext()) yield return routine.Current;
        IsFinish = true;
    }

    /// <summary>Starts an engine step routine on the fiber host.</summary>
    protected RoutineHandle StartRoutine(IEnumerator routine) => CFiber.Instance.StartRoutine(routine);
}
