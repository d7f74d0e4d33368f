namespace ContentTool.Tests;

/// <summary>Tests that touch process-wide state run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection;
