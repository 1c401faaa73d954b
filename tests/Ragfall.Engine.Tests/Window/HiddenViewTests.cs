using System.Numerics;
using Ragfall.Engine.Raylib;
using Ragfall.Engine.Tests.UI;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

/// <summary>
/// The 3D view, and UI images drawn before, are left out under the opaque inside of UI images,
/// and the picture stays the same.
/// </summary>
[Collection(WindowCollection.Name)]
public class HiddenViewTests
{
    private const int Width = 540, Height = 960;

    /// <summary>A camera looking at a red wall that fills the view.</summary>
    private static void Wall(Runtime runtime)
    {
        var cam = new SceneObject(runtime, "cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, 6f);
        cam.Transform.LookAt(Vector3.Zero);
        new SceneObject(runtime, "sun").AddComponent<Light>().Transform.Forward = Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f));
        var wall = new SceneObject(runtime, "wall").AddComponent<MeshRenderer>();
        wall.Mesh = Mesh.Box(40f, 40f, 1f);
        wall.Material.Color = Color.FromHex("#FF0000");
    }

    private static void WithWindow(Action<UiScene, SceneRenderer, UiPainter> body)
    {
        using var window = HiddenWindow.Open(Width, Height, "hidden");
        using var scene = new UiScene();
        var log = new Log();
        var renderer = new SceneRenderer(log);
        var painter = new UiPainter(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        try
        {
            Wall(scene.Runtime);
            body(scene, renderer, painter);
        }
        finally
        {
            painter.Dispose();
            renderer.Dispose();
        }
    }

    // Each: how the image is set up, and whether it hides the view under it.
    public static TheoryData<string, bool> Images => new()
    {
        { "panel", true },            // a sliced panel: white inside its rounded border
        { "plain", true },            // no sprite: a plain opaque rectangle
        { "faded panel", false },     // the same panel at 90 %
        { "faded group", false },     // the same panel in a group fading it
        { "turned panel", false },    // turned 10 degrees: no longer a window rectangle
        { "circle", false },          // a sprite with see-through corners
        { "filled", false },          // a filled bar shows only part of itself
        { "small", false },           // too small to be worth it
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Only_opaque_square_on_images_hide_the_view(string kind, bool hides)
    {
        WithWindow((scene, renderer, painter) =>
        {
            var size = kind == "small" ? new Vector2(60, 60) : new Vector2(800, 1000);
            var image = scene.Box("image", Vector2.Zero, size);
            image.Color = kind == "faded panel" ? Color.White.WithAlpha(0.9f) : Color.White;
            if (kind is not ("plain" or "small")) image.Sprite = SpriteCatalog.Get(kind == "circle" ? "circle" : "panel");
            image.Type = kind == "filled" ? ImageType.Filled : kind == "circle" ? ImageType.Simple : ImageType.Sliced;
            if (kind == "filled") image.FillAmount = 0.5f;
            if (kind == "turned panel") image.Transform.LocalEulerAngles = new Vector3(0f, 0f, 10f);
            if (kind == "faded group") scene.Canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.95f;

            scene.Host.RunFrame(1 / 60.0);
            painter.Prepare(scene.Runtime);
            var rects = painter.OpaqueRects;
            if (!hides)
            {
                Assert.Empty(rects);
                return;
            }
            var r = Assert.Single(rects);
            // Inside the image (400 x 500 window pixels about the centre), and most of it.
            Assert.InRange(r.X, 70, 140);
            Assert.InRange(r.X + r.Width, 400, 470);
            Assert.InRange(r.Y, 230, 300);
            Assert.InRange(r.Y + r.Height, 660, 730);
        });
    }

    [Fact]
    public void The_view_and_the_images_under_an_opaque_panel_are_not_drawn_and_the_picture_does_not_change()
    {
        WithWindow((scene, renderer, painter) =>
        {
            // Under the panel: a dimming backdrop over the whole window, a bar reaching out of the panel's side, a sliced chip and a label wholly under it.
            scene.Box("backdrop", Vector2.Zero, new Vector2(1080, 1920)).Color = Color.Black.WithAlpha(0.55f);
            scene.Box("bar", new Vector2(-400, 300), new Vector2(600, 80)).Color = Color.FromHex("#7AD03A").WithAlpha(0.8f);
            var chip = scene.Box("chip", new Vector2(100, -300), new Vector2(200, 90));
            chip.Sprite = SpriteCatalog.Get("button");
            chip.Type = ImageType.Sliced;
            chip.Color = Color.FromHex("#FFB000").WithAlpha(0.9f);
            var caption = new SceneObject(scene.Runtime, "caption", scene.Canvas.Transform, ui: true);
            caption.RectTransform!.SizeDelta = new Vector2(400, 80);
            caption.RectTransform.AnchoredPosition = new Vector2(0, 100);
            caption.AddComponent<Label>().Text = "UNDER";
            var panel = scene.Box("panel", Vector2.Zero, new Vector2(800, 1000));
            panel.Sprite = SpriteCatalog.Get("panel");
            panel.Type = ImageType.Sliced;
            scene.Box("button", new Vector2(0, -200), new Vector2(300, 100), panel.SceneObject).Color = Color.FromHex("#2E9BFF");
            scene.Host.RunFrame(1 / 60.0);

            Raylib_cs.Image Draw(bool hide, bool ui)
            {
                painter.DrawCoveredParts = !hide;
                painter.Prepare(scene.Runtime);
                BeginDrawing();
                renderer.Draw(scene.Runtime, Width, Height, hide ? painter.OpaqueRects : null);
                if (ui) painter.Draw(scene.Runtime);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                EndDrawing();
                return image;
            }

            var viewOnly = Draw(hide: true, ui: false);
            var hidden = Draw(hide: true, ui: true);
            Assert.Equal(5, painter.ImagesCut); // the three under the panel, the label under it, and the panel under its button
            var plain = Draw(hide: false, ui: true);
            Assert.Equal(0, painter.ImagesCut);
            try
            {
                // The panel's inside, and the button on it.
                Assert.Equal(2, painter.OpaqueRects.Count);
                var r = painter.OpaqueRects.MaxBy(o => o.Area);
                bool Red(int x, int y) => GetImageColor(viewOnly, x, y) is { R: > 120, G: < 60, B: < 60 };
                Assert.False(Red(r.X + r.Width / 2, r.Y + r.Height / 2), "the wall was shaded under the panel");
                Assert.False(Red(r.X + 2, r.Y + 2), "the wall was shaded in the panel's corner of the hidden part");
                Assert.True(Red(r.X - 20, r.Y + r.Height / 2), "the wall is missing beside the panel");
                Assert.True(Red(Width / 2, 40), "the wall is missing above the panel");

                int differing = 0;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        if (!GetImageColor(hidden, x, y).Equals(GetImageColor(plain, x, y))) differing++;
                Assert.Equal(0, differing);
            }
            finally
            {
                UnloadImage(viewOnly);
                UnloadImage(hidden);
                UnloadImage(plain);
            }
        });
    }
}
