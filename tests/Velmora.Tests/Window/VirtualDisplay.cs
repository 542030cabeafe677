using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Window;

/// <summary>
/// The X display of the window tests: an Xvfb server of this process's own whenever Xvfb is installed, else the
/// display DISPLAY names. The server picks a free display number itself and reports it once it accepts
/// connections, so test runs side by side never share, race for or outlive each other's server. DISPLAY then
/// names it for the native window library too.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    const string ScreenSpec = "1600x900x24";
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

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
        if (!OperatingSystem.IsLinux()) return new VirtualDisplay(null, string.Empty);
        Process server;
        try
        {
            // -displayfd 1: the server chooses the number and writes it to its output when ready. -terminate: it
            // exits when its last client leaves, so a test host that dies does not leave it behind.
            server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -terminate -screen 0 " + ScreenSpec + " -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb could not be started.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            string? current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(null, current);
            throw new InvalidOperationException("Window tests need Xvfb or a display named by DISPLAY.");
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var reading = server.StandardOutput.ReadLineAsync();
        if (!reading.Wait(StartLimit) || !int.TryParse(reading.Result, out int number))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display.");
        }
        string display = ":" + number;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        SetNativeEnvironment("DISPLAY", display, 1);
        return new VirtualDisplay(server, display);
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
