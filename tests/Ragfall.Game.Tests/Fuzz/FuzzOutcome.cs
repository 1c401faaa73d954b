using System.Globalization;

namespace Ragfall.Game.Tests.Fuzz;

/// <summary>What every message about a bad file must be: one short line, fit to print or log as it is.</summary>
internal static class FuzzOutcome
{
    /// <summary>Longer than any message should be: a value is shown cut to a few dozen characters.</summary>
    public const int MaxMessageLength = 600;

    public static void AssertOneLine(string message)
    {
        Assert.False(string.IsNullOrWhiteSpace(message), "an empty message");
        if (message.Length > MaxMessageLength) Assert.Fail($"a message of {message.Length} characters: {message[..200]}...");
        for (int i = 0; i < message.Length; i++)
        {
            if (char.IsSurrogatePair(message, i))
            {
                i++;
                continue;
            }
            if (char.GetUnicodeCategory(message[i]) is UnicodeCategory.Control or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format or UnicodeCategory.Surrogate)
                Assert.Fail($"U+{(int)message[i]:X4} at {i} in the message {message}");
        }
    }

    public static byte[] Apply(byte[] file, JsonMutation[] mutations)
    {
        foreach (var mutation in mutations) file = mutation.Apply(file);
        return file;
    }
}
