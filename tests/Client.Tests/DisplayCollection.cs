namespace Client.Tests;

/// <summary>The window tests share one display (an Xvfb server started once), and run one after another.</summary>
[CollectionDefinition("Display", DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>;
