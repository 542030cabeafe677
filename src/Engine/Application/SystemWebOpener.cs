using System.Diagnostics;

namespace Engine;

/// <summary>Opens a web address in the desktop's browser without passing it through a shell.</summary>
public static class SystemWebOpener
{
    /// <summary>Opens an http or https address; false (with a warning) when it is not one or nothing could open it.</summary>
    public static bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Application.IsWebAddress(address))
        {
            Log.Warning("Refused to open a non-web address: " + address.OriginalString);
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("Could not open " + address.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
