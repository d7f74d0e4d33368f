namespace Orvex;

/// <summary>Something <see cref="CWaitCo.Wait(IEnumerable{IWaitable}, Action)"/> can wait for.</summary>
public interface IWaitable
{
    bool ShouldWait { get; }
}
