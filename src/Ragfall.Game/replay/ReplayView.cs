using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The replay's own controls over the level screen: the speed (1/4, 1/2, 1 and 2 times), pause,
/// a single fixed step while paused, the free camera (drag to orbit, wheel to zoom, a key to snap
/// back to where the player's camera was), saving the replay and going back. The push itself is
/// made by the level flow at its recorded step; this only sets how fast time runs. Its keys act
/// only while nothing covers the level screen.
/// </summary>
public sealed class ReplayView : Behaviour
{
    public const int SpeedCount = 4;
    public const int NormalSpeed = 2;

    /// <summary>A push that came after a wait longer than this (4 s of fixed steps) is skipped to quickly.</summary>
    public const int SkipWaitLongerThan = 200;

    /// <summary>How much of the wait is played at the speed picked before the push: 1.5 s of fixed steps.</summary>
    public const int LeadInSteps = 75;

    /// <summary>How fast the rest of the wait runs, and the fixed steps a frame may take meanwhile.</summary>
    public const float SkipScale = 16f;
    public const int SkipStepsPerFrame = 16;

    public LevelControl? level;
    public CameraFollow? follow;
    public ReplayRequest? request;
    public Label? txt_speed;
    public Label? txt_state;
    public Label? txt_pause;
    public readonly List<Image> speedFaces = new();

    private ScreenStack? _screens;
    private int _speed = NormalSpeed;
    private bool _paused;
    private bool _stepping;
    private long? _stepHold;
    private bool _cameraSet;
    private bool _leaving;
    private bool _skipping;
    private int _stepsPerFrame;
    private string? _failure;

    /// <summary>The speed picked (0 for a quarter, 3 for double) and whether the replay is paused.</summary>
    public int Speed => _speed;
    public bool Paused => _paused;

    /// <summary>True while the wait before the push runs quickly.</summary>
    public bool Skipping => _skipping;

    /// <summary>The time scale of speed <paramref name="index"/>: 1/4, 1/2, 1, 2.</summary>
    public static float ScaleOf(int index) => index switch
    {
        0 => 0.25f,
        1 => 0.5f,
        2 => 1f,
        3 => 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "the speeds are 0 to 3"),
    };

    public static string NameOf(int index) => index switch
    {
        0 => "1/4x",
        1 => "1/2x",
        2 => "1x",
        3 => "2x",
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "the speeds are 0 to 3"),
    };

    protected override void Start()
    {
        if (AdsAdapter.Instance is { } ads) ads.WatchingReplay = true;
        if (UIController.instace?.Replays is { } desk) _speed = Math.Clamp(desk.Speed, 0, SpeedCount - 1);
        if (level is not null)
        {
            level.Decided += _ => ShowState();
            level.PlaybackFailed += why =>
            {
                _failure = why;
                UIController.instace?.NotiPopup?.ShowNoti("THIS PUSH CANNOT BE PLAYED", false);
                ShowState();
            };
        }
        Apply();
        ShowState();
    }

    protected override void OnDestroy()
    {
        if (AdsAdapter.Instance is { } ads) ads.WatchingReplay = false;
        // The next scene runs at the normal speed, whatever the replay was left at.
        StopSkipping();
        Time.TimeScale = 1f;
        ReleaseStep();
    }

    protected override void Update()
    {
        if (!_cameraSet && follow is not null && request is not null)
        {
            // After every start: the camera turned as it was when the push was made.
            _cameraSet = true;
            follow.wheelZoom = true;
            SnapCamera();
        }
        if (_leaving) return;
        UpdateSkip();
        var screens = ScreenStack.Of(Runtime, ref _screens);
        bool Key(Key key) => screens is null ? Runtime.Input.GetKeyDown(key) : screens.KeyDown(key, null);
        for (int i = 0; i < SpeedCount; i++)
            if (Key(ReplayKeys.Speed(i))) SetSpeed(i);
        if (Key(ReplayKeys.Pause)) TogglePause();
        else if (Key(ReplayKeys.Step)) StepOnce();
        if (Key(ReplayKeys.SnapCamera)) SnapCamera();
        if (Key(ReplayKeys.Save)) Save();
        if (Key(ReplayKeys.FromTheStart)) FromTheStart();
        if (Key(ReplayKeys.Back)) Back();
    }

    protected override void FixedUpdate()
    {
        // The one step asked for is being taken: the replay stops again after it.
        if (!_stepping) return;
        _stepping = false;
        Time.TimeScale = 0f;
        ReleaseStep();
    }

    public void SetSpeed(int index)
    {
        if (index < 0 || index >= SpeedCount) throw new ArgumentOutOfRangeException(nameof(index), index, "the speeds are 0 to 3");
        _speed = index;
        _paused = false;
        if (UIController.instace?.Replays is { } desk) desk.Speed = index;
        Apply();
        ShowState();
        Runtime.Log.Info($"replay: speed {NameOf(index)}");
    }

    public void TogglePause()
    {
        _paused = !_paused;
        Apply();
        ShowState();
    }

    /// <summary>While paused, lets exactly one fixed step of the level run; playing, it pauses first.</summary>
    public void StepOnce()
    {
        if (!_paused)
        {
            TogglePause();
            return;
        }
        if (_stepping) return;
        _stepping = true;
        // Held at the next step, so a long frame cannot bring two; the level flow's own hold (the
        // wait for the push) is never loosened by it.
        long next = Time.FixedStepCount + 1;
        if (Time.FixedStepHold is null || Time.FixedStepHold > next)
        {
            Time.FixedStepHold = next;
            _stepHold = next;
        }
        Time.TimeScale = 1f;
    }

    /// <summary>The lowest the follow camera comes back to: from lower, a doll lying on the floor would hide the floor and the level.</summary>
    public const float MinFollowPitch = 15f;

    /// <summary>Back to the follow camera: turned as the player's camera was at the push, at its usual distance.</summary>
    public void SnapCamera()
    {
        if (follow is null || request is null) return;
        follow.SnapBack(MathF.Max(MinFollowPitch, request.Replay.CameraPitch), request.Replay.CameraYaw);
    }

    public void Save()
    {
        if (request is not null) ReplayActions.Save(Runtime, request.Replay);
    }

    /// <summary>Plays the same push again from the level's start, at the speed picked.</summary>
    public void FromTheStart()
    {
        if (_leaving || request is null || UIController.instace?.Replays is not { } desk) return;
        _leaving = true;
        Time.TimeScale = 1f;
        desk.Request(request);
        Runtime.Scenes.Load(0);
    }

    /// <summary>Back to where the replay was watched from: the result screen, the level select or the level screen.</summary>
    public void Back()
    {
        if (_leaving || request is null) return;
        _leaving = true;
        Time.TimeScale = 1f;
        var desk = UIController.instace?.Replays;
        switch (request.Return)
        {
            case ReplayReturn.Result:
                desk?.Return(request);
                break;
            case ReplayReturn.LevelSelect:
                if (desk is not null) desk.OpenAfterLoad = "level-select";
                break;
        }
        Runtime.Scenes.Load(0);
    }

    /// <summary>
    /// Watching a doll stand for most of a minute before its push is no replay: a long wait runs at
    /// <see cref="SkipScale"/> until the last <see cref="LeadInSteps"/> before the push. The push
    /// still lands on its recorded step (the level flow holds the steps there), so the result is the same.
    /// </summary>
    private void UpdateSkip()
    {
        bool skip = level is { } l && request is { } r && !BodyControl.pushed && _failure is null
            && r.Replay.PushStep > SkipWaitLongerThan && l.LevelSteps < r.Replay.PushStep - LeadInSteps;
        if (skip == _skipping) return;
        if (skip)
        {
            _skipping = true;
            _stepsPerFrame = Time.MaxFixedStepsPerFrame;
            Time.MaxFixedStepsPerFrame = Math.Max(_stepsPerFrame, SkipStepsPerFrame);
        }
        else StopSkipping();
        Apply();
        ShowState();
    }

    private void StopSkipping()
    {
        if (!_skipping) return;
        _skipping = false;
        Time.MaxFixedStepsPerFrame = _stepsPerFrame;
    }

    private void Apply()
    {
        if (_stepping) return;
        Time.TimeScale = _paused ? 0f : _skipping ? SkipScale : ScaleOf(_speed);
        for (int i = 0; i < speedFaces.Count; i++)
            speedFaces[i].Color = i == _speed && !_paused ? Palette.Primary : Palette.Secondary;
    }

    private void ReleaseStep()
    {
        if (_stepHold is long hold && Time.FixedStepHold == hold) Time.FixedStepHold = null;
        _stepHold = null;
    }

    private void ShowState()
    {
        if (txt_speed is not null) txt_speed.Text = _paused ? "PAUSED" : NameOf(_speed);
        if (txt_pause is not null) txt_pause.Text = _paused ? "PLAY  SPACE" : "PAUSE  SPACE";
        if (txt_state is null || request is null) return;
        var push = request.Replay;
        if (_failure is not null) txt_state.Text = "CANNOT BE PLAYED";
        else if (_skipping) txt_state.Text = "SKIPPING TO THE PUSH";
        else if (level is { DecidedScore: int score } l && l.FinishStatus != FinishStatus.none)
            txt_state.Text = (l.FinishStatus == FinishStatus.win ? "WIN  " : "LOSE  ") + Numbers.Shown(score);
        else txt_state.Text = string.Create(CultureInfo.InvariantCulture, $"REPLAY  LEVEL {push.Level}");
    }
}
