using System.Runtime.InteropServices;

namespace Harrowmeade.Hosting;

/// <summary>
/// Ctrl+C, a polite kill and a closed terminal (SIGINT, SIGTERM, SIGHUP) ask the run to quit the way closing the
/// window does, so the quit save runs. Installed first thing, before any setup: a signal that comes while the
/// scenes are still being built waits here until the run's loop can act on it, instead of killing the process
/// before its profile is saved.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still end the run there.
            }
        }
    }

    /// <summary>A quit signal has arrived (at any time since the run began).</summary>
    public bool Requested => Volatile.Read(ref requested) != 0;

    private void OnSignal(PosixSignalContext context)
    {
        // The run's own loop ends and saves; the default action would end the process on the spot.
        context.Cancel = true;
        Volatile.Write(ref requested, 1);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
