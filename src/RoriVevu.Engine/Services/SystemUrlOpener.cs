using System.Diagnostics;

namespace RoriVevu.Engine.Services;

/// <summary>Opens an address in the user's browser; the address is passed as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Action<string> _log;

    /// <summary>Creates the opener; failures go to the log.</summary>
    public SystemUrlOpener(Action<string> log) => _log = log;

    /// <inheritdoc />
    public void Open(Uri address)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (OperatingSystem.IsWindows())
            {
                // rundll32 takes the address as data, so no command interpreter sees it.
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else
            {
                psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }
            psi.ArgumentList.Add(address.AbsoluteUri);
            using Process? p = Process.Start(psi);
        }
        catch (Exception e)
        {
            _log($"Could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}
