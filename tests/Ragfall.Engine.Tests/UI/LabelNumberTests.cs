/*
 * Checks that a label shows numbers in the given format and raises its text version only when the
 * number changes.
 */
using System.Globalization;

namespace Ragfall.Engine.Tests.UI;

public class LabelNumberTests
{
    [Theory]
    [InlineData(0L, "n0", "0")]
    [InlineData(1234567L, "n0", "1,234,567")]
    [InlineData(-42L, "n0", "-42")]
    [InlineData(7L, "D3", "007")]
    public void A_number_shows_in_its_format(long value, string format, string shown)
    {
        var label = new Label();
        label.SetNumber(value, format, CultureInfo.InvariantCulture);
        Assert.Equal(shown, label.TextSpan.ToString());
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_version_moves_only_when_the_number_changes()
    {
        var label = new Label { Text = "REACH" };
        int v0 = label.TextVersion;
        label.SetNumber(10);
        label.SetNumber(10);
        Assert.Equal(v0 + 1, label.TextVersion);

        // Garbage per number is measured in bench/ (EngineGarbageBenchmark).
        for (int i = 0; i < 1000; i++) label.SetNumber(i * 30);
        Assert.Equal("29,970", label.Text);

        label.Text = "DONE";
        // The span must follow the new text and not keep the digits of the last number.
        Assert.Equal("DONE", label.TextSpan.ToString());
        // A format that yields 40 digits is refused with an exception.
        Assert.Throws<FormatException>(() => label.SetNumber(1, new string('0', 40)));
    }
}
