namespace TableService.Tests.Cluster;

/// <summary>The tests that run several silos on Redis run one at a time, apart from the others, so their failover timings are not those of a machine the whole suite loads.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string Name = "cluster";
}
