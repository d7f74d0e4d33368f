namespace Orvex;

/// <summary>The handler of one state of a <see cref="CStateMachine{OBJ, STATE}"/>.</summary>
public abstract class CState<STATE> where STATE : struct, Enum
{
    /// <summary>The state this handler handles.</summary>
    public abstract STATE ToState { get; }

    public abstract void OnInit();

    public abstract void OnEnter();

    public abstract void OnExit();

    public abstract void OnBreathe();
}
