namespace Client.Tests;

/// <summary>Tests that touch process-wide state (a headless host) run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection;
