using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Tutorial;

/// <summary>
/// The game scene with the tutorial, an orbit camera controller on the main camera, a doll's head
/// in view and a body controller, at a chosen unlocked level. Records every panel log line with
/// the game and real time since the point was chosen.
/// </summary>
internal sealed class TutorialScene : IDisposable
{
    private int _linesSeen;
    private double _choiceGame = double.NaN;
    private double _choiceReal = double.NaN;

    /// <param name="choseAtStart">The shared flag is already up when the scene starts, as a previous level may leave it.</param>
    public TutorialScene(int levelUnlock, bool withCameraFollow = true, bool choseAtStart = false)
    {
        Game = TestGame.Start(prepare: s => s.SetInt("level_unlock", levelUnlock));
        BodyControl.isChoseTarget = choseAtStart;
        // The scene's own tutorial, camera and doll; the level has loaded once the first frame ran.
        Game.Host.RunFrame();
        var camera = Camera.Main(Runtime)!;
        if (!withCameraFollow) RemoveFollow(camera);
        Head = Runtime.FindWithTag("head")!;
        Head.Transform.Position = new Vector3(0, 4, -4);
        Body = Runtime.FindObjectOfType<BodyControl>() ?? new SceneObject(Runtime, "Body").AddComponent<BodyControl>();
        Tutorial = Runtime.FindObjectOfType<global::Ragfall.Game.Tutorial>()!;
        BodyControl.isChoseTarget = choseAtStart;
        Tutorial.LoadLevel();
        // The panels have popped in by the time a player touches the doll.
        Game.RunSeconds(0.5);
    }

    private void RemoveFollow(Camera camera)
    {
        if (camera.GetComponent<CameraFollow>() is not { } follow) return;
        Runtime.Destroy(follow);
        Game.Host.RunFrame();
    }

    public TestGame Game { get; }
    public Runtime Runtime => Game.Runtime;
    public global::Ragfall.Game.Tutorial Tutorial { get; }
    public SceneObject Head { get; }
    public BodyControl Body { get; }
    public SceneObject Step1 => Tutorial.step1!;
    public SceneObject Step2 => Tutorial.step2!;
    public SceneObject Step3 => Tutorial.step3!;
    public float TimeScale => Runtime.Time.TimeScale;

    /// <summary>Panel lines ("active: step1", "deactive: step3", "IETutorialStep3") after the choice, with game and real seconds since it.</summary>
    public List<(string Line, double Game, double Real)> Timeline { get; } = new();

    /// <summary>Game seconds since the point was chosen.</summary>
    public double SinceChoice => Runtime.Time.GameTime - _choiceGame;

    public double RealSinceChoice => Runtime.Time.UnscaledTime - _choiceReal;

    /// <summary>The player touches a limb: the body aims at it, the shared flag goes up and the next frame sees it.</summary>
    public void ChoosePoint()
    {
        _linesSeen = Game.Host.LogSink.Lines.Count;
        Body.limbForce ??= Body.limbs.Count > 0 ? Body.limbs[0].SceneObject : Body.SceneObject;
        BodyControl.isChoseTarget = true;
        Game.Host.RunFrame();
        _choiceGame = Runtime.Time.GameTime;
        _choiceReal = Runtime.Time.UnscaledTime;
        Collect();
    }

    public void Push()
    {
        Tutorial.PushDoll();
        Collect();
    }

    public void RunFrame()
    {
        Game.Host.RunFrame();
        Collect();
    }

    /// <summary>Runs frames until this many game seconds have passed since the choice.</summary>
    public void RunUntilGame(double sinceChoice)
    {
        while (SinceChoice < sinceChoice - 1e-6) RunFrame();
    }

    public void RunUntilReal(double sinceChoice)
    {
        while (RealSinceChoice < sinceChoice - 1e-6) RunFrame();
    }

    /// <summary>When the line first came after the choice, in game seconds; NaN when it never did.</summary>
    public double GameTimeOf(string line, int occurrence = 1)
    {
        int n = 0;
        foreach (var e in Timeline)
            if (e.Line == line && ++n == occurrence) return e.Game;
        return double.NaN;
    }

    public double RealTimeOf(string line, int occurrence = 1)
    {
        int n = 0;
        foreach (var e in Timeline)
            if (e.Line == line && ++n == occurrence) return e.Real;
        return double.NaN;
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (var e in Timeline) if (e.Line == line) n++;
        return n;
    }

    private void Collect()
    {
        var lines = Game.Host.LogSink.Lines;
        for (int i = _linesSeen; i < lines.Count; i++)
        {
            var text = lines[i].Line;
            int cut = text.IndexOf("] ", StringComparison.Ordinal);
            var message = cut >= 0 ? text[(cut + 2)..] : text;
            if (message.StartsWith("active: ", StringComparison.Ordinal) || message.StartsWith("deactive: ", StringComparison.Ordinal) || message == "IETutorialStep3")
                Timeline.Add((message, SinceChoice, RealSinceChoice));
        }
        _linesSeen = lines.Count;
    }

    public void Dispose()
    {
        BodyControl.isChoseTarget = false;
        Game.Dispose();
    }
}
