/*
 * Blocks a host's thread in Wait until Ctrl+C or SIGTERM sets one shared event, which stays set,
 * so a signal that comes before Wait is not lost.
 */
using System.Runtime.InteropServices;

namespace Mirel.TableService.Hosting;

/// <summary>Set on Ctrl+C or SIGTERM, so a host stops its servers the same way on both.</summary>
public sealed class StopSignal : IDisposable
{
    private readonly ManualResetEventSlim _stop = new();
    private readonly PosixSignalRegistration _terminate;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Cancels the default termination, leaving the process alive for the code after Wait.
            context.Cancel = true;
            _stop.Set();
        });
    }

    public void Wait() => _stop.Wait();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _terminate.Dispose();
        _stop.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _stop.Set();
    }
}
