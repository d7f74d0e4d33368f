namespace Engine;

/// <summary>Yield value: resume in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}
