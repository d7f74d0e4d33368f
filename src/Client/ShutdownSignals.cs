using System.Runtime.InteropServices;
using Engine;

namespace Mirel.Client;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the client the way closing the window does: the frame loop stops,
/// the quit runs and the embedded dev servers remove their published copies. A second signal removes
/// them at once and lets the process end.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _cleanUp;
    private int _received;

    public ShutdownSignals(Action cleanUp)
    {
        ArgumentNullException.ThrowIfNull(cleanUp);
        _cleanUp = cleanUp;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform knows every signal (SIGHUP on Windows).
            }
        }
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) == 1)
        {
            context.Cancel = true;
            Orvex.Log.Info("[Client] {0}: quitting", context.Signal);
            Application.Quit();
            return;
        }

        _cleanUp();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
