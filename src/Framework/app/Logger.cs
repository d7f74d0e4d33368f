namespace Orvex;

/// <summary>The log under its other name.</summary>
public sealed class Logger : Log;
