/*
 * Builds a small scene without the game around it: a head, a main camera with CameraFollow, an
 * event system and, if asked for, a panel covering the window. Tests run frames through Host, turn
 * the camera with Drag and compare its place with ExpectedPosition. The constructor and Dispose
 * both reset the static aiming flag and interface layer, so no test inherits them from another.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

/// <summary>A camera orbiting a head at (0, 1, 0), with an optional full-window panel on a chosen layer.</summary>
internal sealed class OrbitScene : IDisposable
{
    public OrbitScene(int? panelLayer = null)
    {
        BodyControl.isChoseTarget = false;
        // -1 marks the layer as not looked up yet; the next pointer check fills it in.
        Utils.UILayer = -1;
        Host = new HeadlessHost();
        var runtime = Host.Runtime;
        Head = new SceneObject(runtime, "head") { Tag = "head" };
        Head.Transform.Position = new Vector3(0, 1, 0);
        var cam = new SceneObject(runtime, "Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cam.AddComponent<Engine.Camera>();
        Follow = cam.AddComponent<CameraFollow>();
        Follow.target = Head;
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();

        if (panelLayer is int layer)
        {
            var canvas = new SceneObject(runtime, "Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var panel = new SceneObject(runtime, "panel", canvas.Transform, ui: true) { Layer = layer };
            // Stretched over the whole canvas, so the pointer is over the panel wherever a drag
            // takes it.
            panel.RectTransform!.StretchToParent();
            panel.AddComponent<Image>();
        }
        // Gives the pointer a known place before the first frame, since Drag moves it relative to
        // where it is.
        Host.Input.MoveTo(270, 480);
    }

    public HeadlessHost Host { get; }
    public SceneObject Head { get; }
    public CameraFollow Follow { get; }
    public Transform Camera => Follow.Transform;

    /// <summary>Holds the mouse button and moves the pointer by <paramref name="step"/> pixels each frame.</summary>
    public void Drag(Vector2 step, int frames)
    {
        // Pressed before the first move, so every step counts as dragging. The release gets a
        // frame of its own, so a drag of n steps runs n + 1 frames.
        Host.Input.Press();
        for (int i = 0; i < frames; i++)
        {
            Host.Input.MoveTo(Host.Input.MousePosition + step);
            Host.RunFrame();
        }
        Host.Input.Release();
        Host.RunFrame();
    }

    /// <summary>Where the camera sits for a pitch and yaw at the orbit distance.</summary>
    public Vector3 ExpectedPosition(float pitch, float yaw) =>
        Head.Transform.Position + Vector3.Transform(new Vector3(0, 0, Follow.distanceBetweenCameraAndTarget), CameraFollow.GoalRotation(pitch, yaw));

    public void Dispose()
    {
        BodyControl.isChoseTarget = false;
        Utils.UILayer = -1;
        Host.Dispose();
    }
}
