using System.Diagnostics;

namespace MeadowHop.Platform;

/// <summary>Opens web pages in the player's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>Starts the system's opener directly, never through a shell, and does not wait for it.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url.AbsoluteUri);
        }
        psi.RedirectStandardOutput = false;
        using var p = Process.Start(psi);
    }
}
