namespace Engine;

/// <summary>The one source of time: monotonic seconds since an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }
}
