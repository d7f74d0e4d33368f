namespace Client.Tests;

/// <summary>One display for every window test (see <see cref="DisplayCollection"/>).</summary>
public sealed class DisplayFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}
