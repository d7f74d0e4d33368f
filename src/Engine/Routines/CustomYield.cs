namespace Engine;

/// <summary>
/// Yield value for asynchronous operations: the routine resumes in the first later frame in which
/// <see cref="KeepWaiting"/> is false. It is polled once per frame, after the updates.
/// </summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}
