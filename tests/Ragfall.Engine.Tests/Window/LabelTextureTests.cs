/*
 * Checks how UiPainter draws labels, both by comparing pictures read back from a hidden window and
 * by counting how often label textures are rendered. Frame makes one picture, and Difference
 * compares a cached one with one drawn while DrawLabelsDirectly is set. The first test changes
 * labels in a living scene; the second rebuilds the scene through ReloadedScreen and checks which
 * textures survive. The render counter adds up over a painter's life, so each expected count rests
 * on all the frames drawn before it.
 */
using System.Numerics;
using Raylib_cs;
using Ragfall.Engine.Raylib;
using Ragfall.Engine.Tests.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Ragfall.Engine.Tests.Window;

/// <summary>
/// Labels drawn from their own textures look as when drawn glyph by glyph, fade as one piece, and
/// are only drawn again when they change and then hold still.
/// </summary>
[Collection(WindowCollection.Name)]
public class LabelTextureTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds the default font under
    /// assets/fonts. Looking for the font file itself passes over an assets folder that lacks it.
    /// Parent is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "fonts", Label.DefaultFont + ".ttf"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("no assets/fonts folder above the test binaries");
    }

    /// <summary>
    /// The text also names the scene object. The setup callback runs last, so it can override
    /// anything set here.
    /// </summary>
    private static Label AddLabel(UiScene scene, string text, Vector2 centre, Vector2 size, Action<Label> setup)
    {
        var obj = new SceneObject(scene.Runtime, text, scene.Canvas.Transform, ui: true);
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = centre;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        setup(label);
        return label;
    }

    /// <summary>
    /// Draws the UI alone over a flat sky colour and returns the picture, which the caller must
    /// unload. It does not run a host frame, so a change made to a label just before the call
    /// reaches the painter directly.
    /// </summary>
    private static RlImage Frame(UiPainter painter, Runtime runtime)
    {
        BeginDrawing();
        ClearBackground(new RlColor(126, 200, 248, 255));
        painter.Draw(runtime);
        // Raylib batches its draws, so the batch is flushed before the pixels are read; otherwise
        // the last shapes could be missing from the picture. The reading comes before EndDrawing,
        // which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    /// <summary>The mean and largest channel difference after averaging 4x4 blocks, which forgives the half-pixel snap of a texture drawn on whole pixels.</summary>
    private static (double Mean, int Max) Difference(RlImage a, RlImage b)
    {
        // A 540 x 960 picture divides evenly into 135 x 240 blocks; with other sizes the leftover
        // right and bottom pixels would be skipped. The second picture must be at least as large
        // as the first.
        const int block = 4;
        double sum = 0;
        int max = 0, count = 0;
        var sa = new int[3];
        var sb = new int[3];
        for (int by = 0; by + block <= a.Height; by += block)
        for (int bx = 0; bx + block <= a.Width; bx += block)
        {
            Array.Clear(sa);
            Array.Clear(sb);
            for (int y = by; y < by + block; y++)
            for (int x = bx; x < bx + block; x++)
            {
                var ca = GetImageColor(a, x, y);
                var cb = GetImageColor(b, x, y);
                sa[0] += ca.R; sa[1] += ca.G; sa[2] += ca.B;
                sb[0] += cb.R; sb[1] += cb.G; sb[2] += cb.B;
            }
            for (int c = 0; c < 3; c++)
            {
                // The sums are compared, not the single pixels, so an edge shifted within a block
                // cancels out. The division drops the remainder: sums of 1600 and 1640 differ by
                // 40, and 40 / 16 counts as 2, while a difference below 16 counts as 0.
                int d = Math.Abs(sa[c] - sb[c]) / (block * block);
                sum += d;
                max = Math.Max(max, d);
                count++;
            }
        }
        return (sum / count, max);
    }

    [Fact]
    public void Cached_labels_match_labels_drawn_glyph_by_glyph_and_are_drawn_again_only_when_they_change()
    {
        using var window = HiddenWindow.Open(540, 960, "labels");
        using var scene = new UiScene();
        var painter = new UiPainter(AssetsFolder(), new Log());
        try
        {
            // A big outlined, shadowed number; a faded title; a wrapped, left-aligned paragraph.
            var score = AddLabel(scene, "12,345", new Vector2(0, 600), new Vector2(900, 200), l =>
            {
                l.FontSize = 120; l.Color = Color.White; l.OutlineWidth = 6; l.Shadow = true;
            });
            var title = AddLabel(scene, "LEVEL 3", new Vector2(0, 300), new Vector2(900, 120), l =>
            {
                l.FontSize = 64; l.Color = Color.White; l.OutlineWidth = 4;
            });
            AddLabel(scene, "Tap a limb to aim, then press PUSH to send the doll flying.", new Vector2(0, -200), new Vector2(600, 400), l =>
            {
                l.FontSize = 48; l.Color = Color.FromHex("#2B2D42"); l.Wrap = true; l.Alignment = TextAlign.TopLeft;
            });
            scene.Host.RunFrame();

            // Draws the same scene both ways and puts the switch back, so later frames use
            // textures again. The mean limit catches a general shift in colour, the largest-block
            // limit a local fault such as a missing glyph.
            void SameAsDirect(string when)
            {
                var cached = Frame(painter, scene.Runtime);
                painter.DrawLabelsDirectly = true;
                var direct = Frame(painter, scene.Runtime);
                painter.DrawLabelsDirectly = false;
                try
                {
                    var (mean, max) = Difference(cached, direct);
                    Assert.True(mean < 1.0 && max < 48, $"{when}: cached labels differ from direct ones (mean {mean:F2}, max {max} per channel)");
                }
                finally
                {
                    UnloadImage(cached);
                    UnloadImage(direct);
                }
            }

            SameAsDirect("first frame");
            int renders = painter.LabelRenders;
            // One texture for each of the three labels; the direct frame added none.
            Assert.Equal(3, renders);
            for (int i = 0; i < 3; i++) UnloadImage(Frame(painter, scene.Runtime));
            Assert.Equal(renders, painter.LabelRenders);

            // A faded label fades as one piece: half-way between the opaque label and what is behind it,
            // with no darker seams where its outline copies overlap.
            var opaque = Frame(painter, scene.Runtime);
            title.Color = Color.White.WithAlpha(0.5f);
            var faded = Frame(painter, scene.Runtime);
            try
            {
                var sky = new RlColor(126, 200, 248, 255);
                int worst = 0;
                // The title's box, from the top of the window, with room for its outline.
                var box = title.SceneObject.RectTransform!.ScreenRect;
                // ScreenRect measures y from the bottom and the picture from the top, so the box
                // is flipped. At half scale the title spans about 600 to 660 from the bottom,
                // which gives rows 292 to 368 with the 8 pixel margin.
                int x0 = (int)box.X, x1 = (int)box.XMax, y0 = opaque.Height - (int)box.YMax - 8, y1 = opaque.Height - (int)box.Y + 8;
                for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var o = GetImageColor(opaque, x, y);
                    var f = GetImageColor(faded, x, y);
                    // For a white pixel the red channel should be (255 + 126) / 2 = 190. Where
                    // see-through copies overlapped, the sky would count for less than half and
                    // the result would miss this value. The limit of 3 leaves room for rounding.
                    worst = Math.Max(worst, Math.Abs(f.R - (o.R + sky.R) / 2));
                    worst = Math.Max(worst, Math.Abs(f.B - (o.B + sky.B) / 2));
                }
                Assert.True(worst <= 3, $"a half-faded label is off from half-way by up to {worst}");
            }
            finally
            {
                UnloadImage(opaque);
                UnloadImage(faded);
            }

            // Neither a fade nor a move draws the texture again; new words do, once they hold still.
            score.SceneObject.RectTransform!.AnchoredPosition = new Vector2(40, 620);
            UnloadImage(Frame(painter, scene.Runtime));
            Assert.Equal(renders, painter.LabelRenders);
            score.Text = "987,654,321";
            title.Color = Color.White;
            // The score's new words have no texture yet, so it is drawn glyph by glyph in both
            // pictures here, while the other labels still come from theirs.
            SameAsDirect("after the text changed");
            // A score counting up, new words every other frame: drawn glyph by glyph all the while.
            for (int i = 0; i < UiPainter.SettleFrames * 2; i++)
            {
                // At i = 0 this sets the words already shown, at i = 2 it gives 987,654,323. Each
                // later text stays for two frames, too short to earn a texture.
                if (i % 2 == 0) score.Text = (987_654_321 + i).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
                UnloadImage(Frame(painter, scene.Runtime));
            }
            Assert.Equal(renders, painter.LabelRenders);
            // At least one direct draw for each frame of the loop.
            Assert.True(painter.DirectLabels >= UiPainter.SettleFrames * 2, $"only {painter.DirectLabels} direct draws while the score kept changing");
            // The text now stays the same for SettleFrames more frames, which brings exactly one
            // new texture, the score's.
            for (int i = 0; i < UiPainter.SettleFrames; i++) UnloadImage(Frame(painter, scene.Runtime));
            Assert.Equal(renders + 1, painter.LabelRenders);
            SameAsDirect("after the score held still");
        }
        finally
        {
            painter.Dispose();
        }
    }

    /// <summary>A canvas with a title, a score and a hint; the score counts the loads and the hint turns red after the first.</summary>
    private sealed class ReloadedScreen : ISceneBuilder
    {
        public int Loads;
        public int SceneCount => 1;

        /// <summary>
        /// Runs once per load, and Loads drives what differs: the score reads 1, 2, 3, and the hint
        /// is white at first, then red from the second load on.
        /// </summary>
        public void Build(Runtime runtime, int buildIndex)
        {
            Loads++;
            var root = new SceneObject(runtime, "Canvas", ui: true);
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>();
            void Add(string text, Vector2 centre, Color color)
            {
                var obj = new SceneObject(runtime, text, root.Transform, ui: true);
                obj.RectTransform!.SizeDelta = new Vector2(900, 160);
                obj.RectTransform.AnchoredPosition = centre;
                var label = obj.AddComponent<Label>();
                label.Text = text;
                label.FontSize = 72;
                label.Color = color;
                label.OutlineWidth = 5;
                label.Shadow = true;
            }
            Add("LEVEL 1", new Vector2(0, 500), Color.White);
            Add(Loads.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 250), Color.White);
            Add("TAP TO AIM", new Vector2(0, 0), Loads == 1 ? Color.White : Color.FromHex("#E63946"));
            // Same words and look as the first title, only in another place, so a reload has to
            // match up two equal labels and keep both textures.
            Add("LEVEL 1", new Vector2(0, -250), Color.White);
        }
    }

    /// <summary>
    /// The render count goes 4, 6, 7: four labels at first, then score and hint, then the score
    /// alone. Each count is read after a single painted frame, so labels fresh from a load get
    /// their textures without a settling time.
    /// </summary>
    [Fact]
    public void After_a_reload_labels_showing_the_same_as_before_keep_their_textures_and_the_rest_are_drawn_again()
    {
        using var window = HiddenWindow.Open(540, 960, "labels");
        var screen = new ReloadedScreen();
        using var host = new HeadlessHost(screen).Start();
        var painter = new UiPainter(AssetsFolder(), new Log());
        try
        {
            host.RunFrame();
            UnloadImage(Frame(painter, host.Runtime));
            Assert.Equal(4, painter.LabelRenders);

            host.Runtime.Scenes.LoadNow(0);
            host.RunFrame();
            var cached = Frame(painter, host.Runtime);
            // Both titles are taken over; the score has new words and the hint a new colour.
            Assert.Equal(6, painter.LabelRenders);
            painter.DrawLabelsDirectly = true;
            var direct = Frame(painter, host.Runtime);
            painter.DrawLabelsDirectly = false;
            try
            {
                var (mean, max) = Difference(cached, direct);
                Assert.True(mean < 1.0 && max < 48, $"labels after the reload differ from direct ones (mean {mean:F2}, max {max} per channel)");
            }
            finally
            {
                UnloadImage(cached);
                UnloadImage(direct);
            }

            // A second reload, with nothing new but the score.
            host.Runtime.Scenes.LoadNow(0);
            host.RunFrame();
            UnloadImage(Frame(painter, host.Runtime));
            // The hint was already red at the second load, so its texture is kept this time.
            Assert.Equal(7, painter.LabelRenders);
        }
        finally
        {
            // Runs before the using declarations are disposed, so the painter lets go of its
            // textures while the window is still open.
            painter.Dispose();
        }
    }
}
