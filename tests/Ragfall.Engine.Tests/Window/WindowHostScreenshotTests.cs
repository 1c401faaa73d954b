/*
 * Runs the window host from start to exit and checks what it leaves behind: exit code, saved
 * image, log lines, console output and files. BoxOnGround is the common scene; QuitListener builds
 * it too and adds an Ear that reports the quit. For the picture, a headless host builds the same
 * scene and its camera gives the pixels to sample. Several tests change process-wide state such as
 * environment variables or console streams, and put it back in a finally block.
 */
using System.Numerics;
using Ragfall.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowHostScreenshotTests
{
    /// <summary>A ground, one box, the sun and a camera looking across the box's shadow.</summary>
    private sealed class BoxOnGround : ISceneBuilder
    {
        /// <summary>
        /// Shared by the light and by the shadow arithmetic in the test: for each unit down, the
        /// light moves 1 / 1.2 along X.
        /// </summary>
        public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1.2f, 0f));
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            var cam = new SceneObject(runtime, "cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 50f;
            cam.Transform.Position = new Vector3(0f, 5f, 8f);
            cam.Transform.LookAt(new Vector3(0.6f, 0f, 0f));

            var sun = new SceneObject(runtime, "sun");
            sun.AddComponent<Light>();
            sun.Transform.Forward = SunDirection;

            var ground = new SceneObject(runtime, "ground").AddComponent<MeshRenderer>();
            ground.Mesh = Mesh.Plane(30f, 30f);
            ground.Material.Color = Color.FromHex("#EDE6DA");

            var box = new SceneObject(runtime, "box").AddComponent<MeshRenderer>();
            box.Mesh = Mesh.Box(1f, 1f, 1f);
            box.Material.Color = Color.FromHex("#FF6B35");
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        }
    }

    /// <summary>
    /// Fails the test, rather than skipping it, when no display is named. The test for an
    /// unreachable display does not call it.
    /// </summary>
    private static void RequireDisplay()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them under `xvfb-run -a dotnet test ...`");
    }

    [Fact]
    public void Screenshot_mode_draws_the_lit_scene_with_a_shadow_and_saves_it_at_the_exact_path()
    {
        RequireDisplay();
        // The image goes one folder below the unique one, so the clean-up has to delete the parent
        // of dir.
        var dir = Path.Combine(Path.GetTempPath(), "ragfall-shot-" + Guid.NewGuid().ToString("N"), "nested");
        var path = Path.Combine(dir, "box.png");
        Directory.CreateDirectory(dir);
        try
        {
            var host = new WindowHost(new WindowHostOptions { SceneBuilder = new BoxOnGround(), ScreenshotPath = path, Frames = 3 });
            Assert.Equal(0, host.Run());
            Assert.Equal(3, host.FramesRun);
            Assert.True(File.Exists(path), $"no screenshot at {path}");

            // Where things should be, from the same scene's camera without a window.
            using var headless = new HeadlessHost(new BoxOnGround()).Start();
            var camera = Camera.Main(headless.Runtime)!;
            // The sun travels +X and down 1.2 per unit: the shadow lies on x 0.5 to 0.5 + 1 / 1.2, its far edge at 1.33.
            var shadowSpot = new Vector3(0.9f, 0f, 0f);
            var litSpot = new Vector3(2.2f, 0f, 0f);
            var shadowPx = camera.WorldToScreenPoint(shadowSpot);
            var litPx = camera.WorldToScreenPoint(litSpot);

            var image = LoadImage(path);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                // Colours packed into one integer each, from every 16th pixel both ways: 34
                // columns by 60 rows, or 2040 samples.
                var distinct = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = GetImageColor(image, x, y);
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                }
                Assert.True(distinct.Count > 6, $"only {distinct.Count} colours: the view looks flat");

                // Image rows run from the top; engine screen points from the bottom.
                var top = GetImageColor(image, 270, 2);
                // Each channel may be off by up to 23, so the check is for the sky colour and not
                // an exact value.
                Assert.True(Math.Abs(top.R - 0x7E) < 24 && Math.Abs(top.G - 0xC8) < 24 && Math.Abs(top.B - 0xF8) < 24, $"sky top is {top.R},{top.G},{top.B}");
                float Brightness(Vector3 px)
                {
                    var c = GetImageColor(image, (int)px.X, image.Height - 1 - (int)px.Y);
                    return (c.R + c.G + c.B) / 3f;
                }
                float shadow = Brightness(shadowPx), lit = Brightness(litPx);
                Assert.True(shadow < lit * 0.85f, $"ground in the box's shadow ({shadow}) is not darker than lit ground ({lit})");
                // A lower bound as well: the comparison above would also pass with a fully black
                // shadow.
                Assert.True(shadow > 20f, "the shadow is black: ambient light is missing");

                // A soft edge: walking across it passes through in-between shades, not a single step.
                int inBetween = 0;
                // Takes 41 evenly spaced samples on the screen line between the two points, which
                // crosses the shadow's edge at X 1.33.
                for (int i = 0; i <= 40; i++)
                {
                    float b = Brightness(Vector3.Lerp(shadowPx, litPx, i / 40f));
                    // Leaves out the outer 15% at both ends. With shadow at 100 and lit ground at
                    // 200, only values between 115 and 185 count as in-between.
                    if (b > shadow + (lit - shadow) * 0.15f && b < lit - (lit - shadow) * 0.15f) inBetween++;
                }
                Assert.True(inBetween >= 1, "the shadow edge is hard");
            }
            finally { UnloadImage(image); }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]      // no display named at all
    [InlineData(":987")]    // a display that is named but not there: the window library would crash
    public void Without_a_reachable_display_the_host_exits_1_with_a_hint_instead_of_crashing(string? display)
    {
        // These are settings of the whole process, so they are saved first and restored even when
        // the run throws.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared in both cases, so that a Wayland session on the developer's machine cannot
            // stand in for the missing X display. Setting null removes the variable.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            var host = new WindowHost(new WindowHostOptions { SceneBuilder = new BoxOnGround(), ScreenshotPath = Path.Combine(Path.GetTempPath(), "never.png") });
            Assert.Equal(1, host.Run());
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
        // The hint must arrive on the error stream, which is what was captured.
        Assert.Contains("xvfb-run -a", captured.ToString());
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_fails_with_1_and_one_line_and_creates_no_folder()
    {
        RequireDisplay();
        // Two levels are missing, and the check further down looks at the outer one, so creating
        // either would be noticed.
        var missing = Path.Combine(Path.GetTempPath(), "ragfall-missing-" + Guid.NewGuid().ToString("N"), "deeper");
        var sink = new MemoryLogSink();
        var host = new WindowHost(new WindowHostOptions
        {
            SceneBuilder = new BoxOnGround(),
            ScreenshotPath = Path.Combine(missing, "s.png"),
            Frames = 1,
            Log = new Log().AddSink(sink),
        });
        Assert.Equal(1, host.Run());
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)), "the host created the screenshot's folder");
        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // One failure gives one error line, and that line has to name the file.
        Assert.Single(errors);
        Assert.Contains("s.png", errors[0].Line);
    }

    /// <summary>A scene that hears the quit, and asks the window library for its own screenshot on its first frame.</summary>
    private sealed class QuitListener(List<string> heard) : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            new BoxOnGround().Build(runtime, 0);
            var ear = new SceneObject(runtime, "ear").AddComponent<Ear>();
            // Replaces the list the component made for itself, so that the test can read what was
            // heard after the host has gone.
            ear.Heard = heard;
        }
    }

    private sealed class Ear : Behaviour
    {
        public List<string> Heard = new();

        /// <summary>
        /// Calls the window library's capture directly, past the host's own screenshot path, to
        /// prove that such a file is not written.
        /// </summary>
        protected internal override void Start() => TakeScreenshot(LibraryCaptureName);
        /// <summary>
        /// Asks the store a question during the quit, so the recorded line depends on the store
        /// still answering. No code here sets the key, so the expected answer is "open".
        /// </summary>
        protected internal override void OnApplicationQuit() => Heard.Add($"quit, store {(Runtime.Store.HasKey("anything") ? "odd" : "open")}");
    }

    private const string LibraryCaptureName = "ragfall-library-capture-test.png";

    [Fact]
    public void The_run_ends_with_the_quit_notice_the_frame_summary_and_no_file_the_library_saved_by_itself()
    {
        RequireDisplay();
        var heard = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), "ragfall-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The library's capture is given a bare file name, so the test looks for it in the working
        // directory.
        var libraryCopy = Path.Combine(Environment.CurrentDirectory, LibraryCaptureName);
        var stdout = Console.Out;
        var captured = new StringWriter();
        try
        {
            // Redirected before the host is created, so anything it prints from then on is
            // captured.
            Console.SetOut(captured);
            var host = new WindowHost(new WindowHostOptions
            {
                SceneBuilder = new QuitListener(heard),
                ScreenshotPath = Path.Combine(dir, "s.png"),
                Frames = 4,
                FrameStats = true,
            });
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Console.SetOut(stdout);
            Directory.Delete(dir, recursive: true);
        }
        // Heard once, while the runtime (and its store) was still alive.
        Assert.Equal(["quit, store open"], heard);
        // The pattern covers the whole output, so any other line on standard output fails the
        // test. It leaves the times open but fixes the frame count at 4 and the decimals at three.
        Assert.Matches(@"^frames=4 median_ms=\d+\.\d{3} p90_ms=\d+\.\d{3}\r?\n$", captured.ToString());
        Assert.False(File.Exists(libraryCopy), $"the window library wrote {libraryCopy} by itself");
    }
}
