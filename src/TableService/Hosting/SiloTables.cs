namespace Mirel.TableService.Hosting;

/// <summary>The tables one silo plays (its admission count); the process-wide metrics add up every silo's.</summary>
public sealed class SiloTables
{
    private long _active;

    public long Active => Volatile.Read(ref _active);

    internal void Started(int humans)
    {
        Interlocked.Increment(ref _active);
        TableServiceMetrics.TableStarted(humans);
    }

    internal void Stopped(int humans, bool finished)
    {
        Interlocked.Decrement(ref _active);
        TableServiceMetrics.TableStopped(humans, finished);
    }
}
