namespace Orvex;

/// <summary>Ends a <see cref="CWaitCo.WaitCallback"/> wait when called.</summary>
public delegate void CWaitCoBreak();
