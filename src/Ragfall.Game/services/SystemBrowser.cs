using System.Diagnostics;

namespace Ragfall.Game;

/// <summary>
/// Opens an https address in the desktop's default browser through xdg-open, started directly
/// (no shell) with the address as its one argument, so nothing in it is ever read as a command.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    public const string Launcher = "xdg-open";

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"only https addresses are opened, not '{address}'", nameof(address));
        var start = new ProcessStartInfo(Launcher) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        // The browser outlives the launcher; nothing waits for either.
#pragma warning disable RS0030 // the one place that opens an address: the desktop's browser
        using var process = Process.Start(start);
#pragma warning restore RS0030
    }
}
