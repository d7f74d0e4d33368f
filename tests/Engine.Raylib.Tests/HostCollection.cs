namespace Engine.Raylib.Tests;

/// <summary>Tests that touch process-wide engine or device state run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection;
