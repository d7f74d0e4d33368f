namespace Orvex;

/// <summary>An empty disposable base.</summary>
public class KObject : IDisposable
{
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
