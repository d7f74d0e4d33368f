/*
 * Runs one handler per value of an enumeration and defers state changes. The constructor registers
 * and initialises the handlers, SetState only records a change, and Tick runs the exit and enter
 * handlers for it before calling OnBreathe on the current state. The initial state gets no OnEnter
 * from the first Tick unless SetState was called before it.
 */
namespace Orvex;

/// <summary>A state machine over an enumeration: changes are applied at the next <see cref="Tick"/>.</summary>
public class CStateMachine<OBJ, STATE> where OBJ : class where STATE : struct, Enum
{
    public OBJ Object_;
    public STATE CurState;
    public STATE LastState;
    public bool stateChangedFlag;
    public Dictionary<STATE, CState<STATE>> StatesHandlers;

    public CStateMachine(OBJ obj, STATE initState, IList<CState<STATE>> stateMap)
    {
        StatesHandlers = [];
        Object_ = obj;
        CurState = LastState = initState;
        // Together with the duplicate check below, this count leaves one handler per state, which
        // the unguarded lookups in Tick rely on.
        Debuger.Assert(stateMap is not null && stateMap.Count == Enum.GetValues<STATE>().Length,
            "State map must hold one handler per state of {0}", typeof(STATE).Name);
        Debuger.Assert(obj is not null, "State machine owner is missing");
        foreach (var handler in stateMap!)
        {
            Debuger.Assert(handler is not null, "State handler is missing");
            Debuger.Assert(!StatesHandlers.ContainsKey(handler!.ToState), "Two handlers for state {0}", handler.ToState);
            StatesHandlers.Add(handler.ToState, handler);
            // Runs during construction in list order, so handlers later in the list are not
            // registered yet.
            handler.OnInit();
        }
    }

    /// <summary>Records a change; the next tick runs the exit and enter handlers.</summary>
    public void SetState(STATE state)
    {
        LastState = CurState;
        CurState = state;
        stateChangedFlag = true;
    }

    public void Tick()
    {
        if (stateChangedFlag)
        {
            StatesHandlers[LastState].OnExit();
            StatesHandlers[CurState].OnEnter();
            stateChangedFlag = false;
        }

        StatesHandlers[CurState].OnBreathe();
    }
}
