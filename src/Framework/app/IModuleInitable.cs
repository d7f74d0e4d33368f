using System.Collections;

namespace Orvex;

/// <summary>A framework module the host initialises in turn.</summary>
public interface IModuleInitable
{
    /// <summary>The module's initialisation; the next module starts only when it is done.</summary>
    IEnumerator Init();

    double InitProgress { get; }
}
