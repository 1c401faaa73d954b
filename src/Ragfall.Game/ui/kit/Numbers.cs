using System.Globalization;

namespace Ragfall.Game;

/// <summary>
/// How the game writes its numbers, scores and balances alike: thousands grouped with a comma
/// ("1,600", "27,000"), whatever the machine's culture.
/// </summary>
public static class Numbers
{
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Shown(long value) => value.ToString("N0", Culture);

    /// <summary>A number as <see cref="Shown"/> wrote it, or plain, read back.</summary>
    public static bool TryRead(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer | NumberStyles.AllowThousands, Culture, out value);

    /// <summary>The notice for coins earned: "+100 coin".</summary>
    public static string CoinsEarned(int amount) => "+" + Shown(amount) + " coin";
}
