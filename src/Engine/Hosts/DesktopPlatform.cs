/*
 * Hands links to the opener program of the running system and reports failure as a logged warning
 * and false, so callers need no exception handling for a refused address or a missing opener.
 */
using System.Diagnostics;

namespace Ironvale.Engine.Hosts;

/// <summary>The desktop's services: links open in the user's browser through the desktop's opener, never a shell.</summary>
public sealed class DesktopPlatform(Core.EngineLog log) : Core.IPlatform
{
    public bool IsNetworkReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public void KeepScreenOn(bool on) { }

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.IsAllowed(url))
        {
            log.Warning($"Refused to open a link that is not a plain https address: {url}");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Passed as one separate argument, so characters such as & or spaces in the address
            // cannot split it.
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            // True means the opener was started; nothing waits to see whether a page appeared.
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}
