namespace Orvex;

/// <summary>Receives the breaker that ends a <see cref="CWaitCo.WaitCallback"/> wait.</summary>
public delegate void WaitCallbackDelegate(CWaitCoBreak breaker);
