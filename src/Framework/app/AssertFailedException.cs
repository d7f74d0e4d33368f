namespace Orvex;

/// <summary>A failed framework assertion (a programming error).</summary>
public sealed class AssertFailedException(string message) : Exception(message);
