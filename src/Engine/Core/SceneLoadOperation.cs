namespace Engine;

/// <summary>An asynchronous scene load; yield it from a step routine to wait for it.</summary>
public sealed class SceneLoadOperation : CustomYield
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene; null until done, and when the load failed.</summary>
    public Scene? Scene { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
    }
}
