namespace Orvex;

/// <summary>Completion callback of a loader: whether it succeeded, and its result.</summary>
public delegate void LoaderDelgate(bool isOk, object? resultObject);
