using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Window;

/// <summary>
/// An Xvfb server started for this process when no display is set; DISPLAY then names it for the native
/// window library too. When a display is set already nothing is started.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    const string ScreenSpec = "1600x900x24";

    readonly Process? _server;

    VirtualDisplay(Process? server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    const int SigTerm = 15;

    public static VirtualDisplay Ensure()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(null, current);

        for (int number = 90; number < 190; number++)
        {
            if (File.Exists("/tmp/.X11-unix/X" + number) || File.Exists("/tmp/.X" + number + "-lock")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", ":" + number + " -screen 0 " + ScreenSpec + " -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb could not be started.");
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !server.HasExited && !File.Exists("/tmp/.X11-unix/X" + number)) Thread.Sleep(50);
            if (server.HasExited) continue;
            if (!File.Exists("/tmp/.X11-unix/X" + number))
            {
                server.Kill();
                server.Dispose();
                throw new InvalidOperationException("Xvfb :" + number + " did not come up.");
            }
            string display = ":" + number;
            Environment.SetEnvironmentVariable("DISPLAY", display);
            SetNativeEnvironment("DISPLAY", display, 1);
            return new VirtualDisplay(server, display);
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            // A terminated server removes its socket and lock file; a killed one leaves them behind.
            if (!_server.HasExited) SendSignal(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000)) _server.Kill();
        }
        finally
        {
            _server.Dispose();
        }
    }
}
