using System.Diagnostics.CodeAnalysis;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Opens the app's store page. The address comes from the settings file, so it is checked first:
/// only an absolute https address with a host is handed on; anything else is refused and logged.
/// </summary>
public sealed class StorePage
{
    private const int LoggedAddressLength = 200;

    public StorePage(IUrlOpener opener) => Opener = opener ?? throw new ArgumentNullException(nameof(opener));

    public IUrlOpener Opener { get; }

    /// <summary>Opens the address; false when it was refused or could not be opened (both logged).</summary>
    public bool Open(string? address, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!TryParse(address, out var uri))
        {
            log.Warning($"store page: refused to open '{Printable(address)}': only https addresses are opened");
            return false;
        }
        try
        {
            Opener.Open(uri);
            log.Info("store page: opened " + uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            log.Exception(e, "store page: could not open " + uri.AbsoluteUri);
            return false;
        }
    }

    /// <summary>Whether the address is one the store page may open: absolute, https, with a host, no blanks or control characters.</summary>
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) return false;
        // Uri would quietly escape these; an address that needs them is not one we wrote.
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }

    private static string Printable(string? address)
    {
        if (address is null) return "";
        var chars = new char[Math.Min(address.Length, LoggedAddressLength)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(address[i]) ? '?' : address[i];
        return address.Length > LoggedAddressLength ? new string(chars) + "..." : new string(chars);
    }
}
