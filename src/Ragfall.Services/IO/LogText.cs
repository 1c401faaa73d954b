namespace Ragfall.Services;

/// <summary>Text from outside (a settings value, a file) made safe for one log line.</summary>
internal static class LogText
{
    public static string Printable(string? text, int maxLength = 80)
    {
        if (text is null) return "";
        int n = Math.Min(text.Length, maxLength);
        var chars = new char[n];
        for (int i = 0; i < n; i++) chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        return text.Length > maxLength ? new string(chars) + "..." : new string(chars);
    }
}
