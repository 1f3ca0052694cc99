using System.Runtime.InteropServices;

namespace Stillwend.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT into a request the frame loop sees at its next frame, so quitting goes through the
/// application's own quit call instead of the process just dying.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    public StopSignals()
    {
        Register(PosixSignal.SIGTERM, "SIGTERM");
        Register(PosixSignal.SIGINT, "SIGINT");
    }

    /// <summary>The name of the first stop signal received, or null.</summary>
    public string? Received => received;

    private void Register(PosixSignal signal, string name)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                received ??= name;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // Not every platform can catch every signal; the window's close button still works there.
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
