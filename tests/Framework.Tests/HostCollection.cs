namespace Framework.Tests;

/// <summary>Tests that touch process-wide state (hosts, statics, singletons) run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
