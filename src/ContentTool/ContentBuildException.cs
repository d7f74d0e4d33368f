namespace Mirel.ContentTool;

/// <summary>The content cannot be built (bad or inconsistent sources); the message says which file and why.</summary>
public sealed class ContentBuildException(string message, Exception? inner = null) : Exception(message, inner);
