/*
 * Checks when the 3D view is drawn under a UI image covering the whole window, by counting the
 * renderer's draw calls frame by frame. One hidden window, scene, renderer and painter serve the
 * whole test; each step changes the cover or loads the scene, then calls the local ViewDraws. The
 * steps build on each other, because whether a covered frame draws the view depends on the frames
 * before it.
 */
using System.Numerics;
using Ragfall.Engine.Raylib;
using Ragfall.Engine.Tests.UI;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class CoveredViewTests
{
    [Fact]
    public void The_view_under_an_opaque_cover_is_drawn_only_to_warm_it_once_per_load()
    {
        using var window = HiddenWindow.Open(540, 960, "covered");
        using var scene = new UiScene();
        var log = new Log();
        var renderer = new SceneRenderer(log);
        var painter = new UiPainter(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        try
        {
            var cam = new SceneObject(scene.Runtime, "cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, 6f);
            cam.Transform.LookAt(Vector3.Zero);
            new SceneObject(scene.Runtime, "sun").AddComponent<Light>();
            new SceneObject(scene.Runtime, "box").AddComponent<MeshRenderer>().Mesh = Mesh.Box(1f, 1f, 1f);
            // Sized in canvas units well beyond the 540 x 960 window, so no strip of the view
            // stays in sight at the edges.
            var cover = scene.Box("cover", Vector2.Zero, new Vector2(4000, 4000));
            cover.Color = Color.Black;
            cover.CoversScreen = true;

            // Counts on through the later load, so firstFrame is true for the very first call
            // alone and not for the first frame after the load.
            int frame = 0;
            int ViewDraws()
            {
                scene.Host.RunFrame(1 / 60.0);
                // Prepare must run before the view is drawn, as its result picks between the
                // covered and the full draw.
                bool covered = painter.Prepare(scene.Runtime);
                BeginDrawing();
                if (covered) renderer.DrawCovered(scene.Runtime, 540, 960, firstFrame: frame == 0);
                else renderer.Draw(scene.Runtime, 540, 960);
                painter.Draw(scene.Runtime);
                EndDrawing();
                frame++;
                return renderer.TakeDrawCalls();
            }

            Assert.Equal(0, ViewDraws());        // the first frame goes out without it
            Assert.True(ViewDraws() > 0);        // drawn once behind the cover
            Assert.Equal(0, ViewDraws());
            Assert.Equal(0, ViewDraws());

            cover.Color = Color.Black.WithAlpha(0.5f);
            Assert.True(ViewDraws() > 0);        // a see-through cover shows it
            cover.Color = Color.Black;
            Assert.Equal(0, ViewDraws());

            // A new load (everything kept across it) is drawn once more behind the cover.
            foreach (var root in scene.Runtime.Roots) root.KeepAcrossLoads();
            scene.Runtime.Scenes.LoadNow(0);
            Assert.True(ViewDraws() > 0);
            Assert.Equal(0, ViewDraws());

            cover.SceneObject.SetActive(false);
            Assert.True(ViewDraws() > 0);
        }
        finally
        {
            painter.Dispose();
            renderer.Dispose();
        }
    }
}
