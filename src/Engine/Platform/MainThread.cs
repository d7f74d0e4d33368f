namespace Engine;

/// <summary>The main thread, and work posted to it from other threads.</summary>
public static class MainThread
{
    public static bool IsMainThread => Environment.CurrentManagedThreadId == EngineWorld.Current.MainThreadId;

    /// <summary>Queues an action from any thread; it runs on the main thread at the end of the frame in progress (the next one between frames).</summary>
    public static void Post(Action action) => EngineWorld.Current.Post(action);
}
