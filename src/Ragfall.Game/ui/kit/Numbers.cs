using System.Globalization;

namespace Ragfall.Game;

/// <summary>
/// How the game writes its numbers, scores and balances alike: thousands grouped with a comma
/// ("1,600", "27,000"), whatever the machine's culture.
/// </summary>
public static class Numbers
{
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>The format <see cref="Shown"/> writes with, for a label's number setter.</summary>
    public const string Format = "N0";

    /// <summary>
    /// The same digits as <see cref="Format"/> as a custom format, which can carry words in quotes
    /// around the number ("'TARGET '" + this writes "TARGET 1,600").
    /// </summary>
    public const string GroupedFormat = "#,##0";

    public static string Shown(long value) => value.ToString(Format, Culture);

    /// <summary>A number as <see cref="Shown"/> wrote it, or plain, read back.</summary>
    public static bool TryRead(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer | NumberStyles.AllowThousands, Culture, out value);

    /// <summary>A number as <see cref="Shown"/> wrote it, or plain, read back from a label's characters.</summary>
    public static bool TryRead(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer | NumberStyles.AllowThousands, Culture, out value);

    /// <summary>The notice for coins earned: "+100 coin".</summary>
    public static string CoinsEarned(int amount) => "+" + Shown(amount) + " coin";
}
