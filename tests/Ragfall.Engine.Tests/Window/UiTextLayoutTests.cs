/*
 * Lays out labels with a real font in a hidden window and checks the lines that come back. Both
 * tests open the window, load UiFonts from the assets folder, call Update on a UiTextLayout, then
 * read its lines and compare their widths with a separate MeasureTextEx call. The first gives each
 * text a new label and layout; the second keeps one pair through all its changes, so leftovers
 * from an earlier text would show. The finally blocks dispose the fonts while the window is still
 * open.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ragfall.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

/// <summary>Labels broken into lines: greedy word wrapping inside the box, and lines that stay right when a label's text is laid out again.</summary>
[Collection(WindowCollection.Name)]
public class UiTextLayoutTests
{
    private static string AssetsFolder()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends. It looks for the font file itself, so an unrelated folder called assets is passed
        // over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "fonts", Label.DefaultFont + ".ttf"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("no assets/fonts folder above the test binaries");
    }

    /// <summary>
    /// Only the bytes before the first zero are decoded. Without a zero, IndexOf gives -1 and
    /// GetString throws, so an unterminated line fails the test.
    /// </summary>
    private static string LineText(UiTextLayout layout, int i)
    {
        var bytes = layout.Line(i);
        return Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)0));
    }

    private static List<string> Lines(UiTextLayout layout) => Enumerable.Range(0, layout.LineCount).Select(i => LineText(layout, i)).ToList();

    /// <summary>
    /// Uses the layout's own font and pixel size with no extra spacing; any other values would make
    /// the comparisons with layout.Width meaningless.
    /// </summary>
    private static float Measure(UiTextLayout layout, string s) => MeasureTextEx(layout.Font, s, layout.PixelSize, 0).X;

    [Fact]
    public void Wrapped_lines_fit_the_box_take_every_word_that_fits_and_keep_the_words_and_paragraphs_in_order()
    {
        using var window = HiddenWindow.Open(320, 240, "layout");
        var fonts = new UiFonts(AssetsFolder(), new Log());
        try
        {
            (string Text, float Width, int AtLeast)[] cases =
            [
                ("Tap a limb to aim, then press PUSH to send the doll flying into everything.", 260, 3),
                ("Short", 260, 1),
                ("Two paragraphs here:\nthe second one is long enough to wrap at least once.", 220, 4),
                ("Überraschung! Ein Würfel fällt auf die Puppe und zerbricht.", 200, 3),
                ("Unbreakablewordthatislongerthanthebox and more", 120, 2),
            ];
            foreach (var (text, width, atLeast) in cases)
            {
                var label = new Label { Text = text, Wrap = true };
                var layout = new UiTextLayout();
                layout.Update(label, 36, 10, new Vector2(width, 1000), fonts);
                var lines = Lines(layout);
                Assert.True(lines.Count >= atLeast, $"\"{text}\" in {width} px took {lines.Count} lines");

                // A break may replace just one space or newline. A lost, repeated or swapped word
                // fails, and so does a newline left inside a line, which would give the single
                // word "here:\nthe".
                Assert.Equal(text.Split('\n').Select(p => p.Split(' ')).SelectMany(w => w), lines.SelectMany(l => l.Split(' ')));
                for (int i = 0; i < lines.Count; i++)
                {
                    Assert.Equal(Measure(layout, lines[i]), layout.Width(i), 3);
                    // Only a line without a space may be wider than the box, as the long first
                    // word of the 120 px case may be.
                    Assert.True(layout.Width(i) <= width || !lines[i].Contains(' '), $"'{lines[i]}' runs past {width} in \"{text}\"");
                    // Greedy: the next line's first word would not have fitted on this one, unless a paragraph ends here.
                    if (i + 1 < lines.Count && !text.Contains(lines[i] + "\n", StringComparison.Ordinal))
                        Assert.True(Measure(layout, lines[i] + " " + lines[i + 1].Split(' ')[0]) > width, $"'{lines[i + 1].Split(' ')[0]}' fits after '{lines[i]}'");
                }
            }
        }
        finally
        {
            fonts.Dispose();
        }
    }

    [Fact]
    public void A_label_laid_out_again_shows_its_new_text_whether_longer_or_shorter_than_before()
    {
        using var window = HiddenWindow.Open(320, 240, "layout");
        var fonts = new UiFonts(AssetsFolder(), new Log());
        try
        {
            var label = new Label();
            var layout = new UiTextLayout();
            var box = new Vector2(600, 200);
            // The formatted lengths go 1, 11, 2, 1 and 13 characters, so the text both grows and
            // shrinks; the last value needs a long.
            foreach (long value in new long[] { 7, 123_456_789, 42, 0, 9_876_543_210 })
            {
                label.SetNumber(value);
                layout.Update(label, 48, 10, box, fonts);
                string expected = value.ToString("n0", System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal([expected], Lines(layout));
                Assert.Equal(Measure(layout, expected), layout.Width(0), 3);
            }
            // Moves from SetNumber to Text and from one line to two; going back to "ONE" then
            // checks that the line count drops again.
            label.Text = "TWO\nLINES";
            layout.Update(label, 48, 10, box, fonts);
            Assert.Equal(["TWO", "LINES"], Lines(layout));
            label.Text = "ONE";
            layout.Update(label, 48, 10, box, fonts);
            Assert.Equal(["ONE"], Lines(layout));
        }
        finally
        {
            fonts.Dispose();
        }
    }
}
