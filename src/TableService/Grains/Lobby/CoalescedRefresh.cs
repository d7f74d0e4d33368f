namespace Mirel.TableService.Grains;

/// <summary>
/// A refresh that runs once at a time: a caller while one is under way shares it; once it has ended the
/// next caller starts a new one. A refresh that ends at once (its calls answered before it was awaited, as
/// happens under load) is never kept as if it were still under way.
/// </summary>
internal sealed class CoalescedRefresh(Func<Task> refresh)
{
    private Task? _running;

    public Task RunAsync()
    {
        if (_running is { IsCompleted: false } running) return running;
        return _running = refresh();
    }
}
