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

    /// <summary>The notice for a player whose store page did not open.</summary>
    public const string NotOpenedText = "Could not open the store page";

    public StorePage(IUrlOpener opener) => Opener = opener ?? throw new ArgumentNullException(nameof(opener));

    public IUrlOpener Opener { get; }

    /// <summary>Opens the address, and says how that went; every outcome but <see cref="StorePageResult.Opened"/> is logged.</summary>
    public StorePageResult Open(string? address, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(address))
        {
            log.Info("store page: no address is configured (setting store.page_url); nothing to open");
            return StorePageResult.NotConfigured;
        }
        if (!TryParse(address, out var uri))
        {
            log.Warning($"store page: refused to open {Log.Address(address, LoggedAddressLength)}: only https addresses are opened");
            return StorePageResult.Refused;
        }
        try
        {
            Opener.Open(uri);
            log.Info("store page: opened " + Log.Address(uri.OriginalString, LoggedAddressLength));
            return StorePageResult.Opened;
        }
        catch (Exception e)
        {
            // The opener's message may quote the address it was given, user name and password included.
            string reason = uri.UserInfo.Length > 0 ? e.Message.Replace(uri.UserInfo, "...", StringComparison.Ordinal) : e.Message;
            log.Error($"store page: could not open {Log.Address(uri.OriginalString, LoggedAddressLength)}: {Log.Escape(reason, LoggedAddressLength)}");
            return StorePageResult.Failed;
        }
    }

    /// <summary>What to tell the player after an attempt: null when the page opened or none is configured.</summary>
    public static string? NoticeFor(StorePageResult result) =>
        result is StorePageResult.Refused or StorePageResult.Failed ? NotOpenedText : null;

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
}
