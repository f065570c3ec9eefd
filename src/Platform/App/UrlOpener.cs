using System.Diagnostics;

namespace MeadowHop.Platform;

/// <summary>Opens web pages in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the page; <paramref name="failed"/> is called (maybe later, from another thread) if it could not be.</summary>
    void Open(Uri url, Action failed);
}

/// <summary>Starts the system's opener directly, never through a shell, and does not wait for it.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url, Action failed)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url.AbsoluteUri);
        }
        psi.RedirectStandardOutput = false;
        var p = Process.Start(psi);
        if (p == null) { failed(); return; }
        // The opener says by its exit code whether a browser took the page; it is waited for off the game's thread.
        _ = Task.Run(async () =>
        {
            using (p)
            {
                await p.WaitForExitAsync().ConfigureAwait(false);
                if (p.ExitCode != 0) failed();
            }
        });
    }
}
