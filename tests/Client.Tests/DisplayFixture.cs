namespace Client.Tests;

/// <summary>One display for every window test of a class.</summary>
public sealed class DisplayFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}
