using System.Globalization;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A bot that plays the game through its input, as a player at the mouse would: it moves the
/// pointer onto a limb and clicks it, lets the gauge run and clicks PUSH when it reads the power
/// it chose, and on the result screens clicks the main button (NEXT, RETRY); any other popup is
/// closed with its close button, or Esc when it has none. It answers the consent questions with
/// yes, takes the win screen's video bonus now and then (and watches the video to its end), closes
/// an ad once its close control shows, and plays on. It is the game's attract mode and the driver
/// of soak runs. Its choices come from the game's seeded random, so a seed repeats a run.
/// </summary>
/// <remarks>
/// The bot sits between the window's input and the game: <see cref="Wrap"/> gives the input the
/// runtime reads. Each frame, as the input is read, the bot looks at the scene and sets the
/// pointer for that frame; the event system and the level take it from there like any click.
/// The keyboard still reaches the game; the real mouse's left button and position do not.
/// </remarks>
public sealed class AutoPlayer
{
    /// <summary>Seconds the bot waits after a scene loads: the camera settles and a watcher sees the level first.</summary>
    public const float SettleSeconds = 1f;
    public const float MoveSeconds = 0.25f;

    /// <summary>How long a result screen is shown before the bot answers it.</summary>
    public const float ReadSeconds = 1f;

    /// <summary>The gauge readings the bot aims for: from a decent push to a full one.</summary>
    public const float MinPower = 0.55f;
    public const float MaxPower = 1f;
    public const float PowerTolerance = 0.04f;

    /// <summary>An aim not turned into a push by then is given up and taken again.</summary>
    public const float GiveUpSeconds = 6f;

    /// <summary>Before it aims the bot turns the camera with a sideways drag of up to this many pixels, either way.</summary>
    public const float MaxOrbitDrag = 220f;
    public const float DragSeconds = 0.4f;

    /// <summary>How long the bot looks at an ad or a consent question before it answers.</summary>
    public const float OverlayReadSeconds = 0.6f;

    /// <summary>The share of wins on which the bot takes the video bonus.</summary>
    public const float BonusShare = 0.5f;

    private const float EdgeMargin = 24f;
    private const int LimbTries = 12;

    // The main button of each result screen, in the order the bot looks for them.
    private static readonly (Type Screen, string[] Buttons)[] MainButtons =
    [
        (typeof(WinPopup), ["btn_next", "btn_continue"]),
        (typeof(LosePopup), ["btn_retry"]),
    ];

    private readonly int? _frameLimit;
    private readonly List<Popup> _popups = new();
    private readonly List<Button> _buttons = new();
    private readonly List<UiHit> _hits = new();

    private Runtime? _runtime;
    private LevelControl? _level;
    private BodyControl? _body;
    private Button? _push;

    private Vector2 _pointer;
    private bool _down;
    private Key _key;
    private int _frames;

    private Phase _phase;
    private float _waitUntil;
    private Vector2 _moveFrom;
    private float _moveStarted;
    private Aim _aim;
    private LimbCollision? _targetLimb;
    private Button? _targetButton;
    private float _power;
    private float _lastFill = -1f;
    private float _aimedAt = -1f;
    private Popup? _answering;
    private bool _orbited;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private float _popupSeenAt;
    private bool _escaped;
    private bool _bonusDecided;
    private float _overlaySeenAt = -1f;
    private HouseAdPresenter? _ads;
    private ConsentFormScreen? _consentForm;
    private UpdateNoticeScreen? _updateNotice;

    /// <param name="frameLimit">frames after which the bot ends the run; null plays on until the window closes</param>
    public AutoPlayer(int? frameLimit = null)
    {
        if (frameLimit is < 1) throw new ArgumentOutOfRangeException(nameof(frameLimit), frameLimit, "at least one frame");
        _frameLimit = frameLimit;
    }

    private enum Phase { Idle, Moving, Down, Dragging, Up }

    private enum Aim { None, Limb, Button, Push, Orbit }

    /// <summary>Pushes made, and levels won and lost, so far in this run.</summary>
    public int Pushes { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }

    /// <summary>Where the bot's pointer is, in screen pixels from the bottom-left.</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>The input the runtime should read: <paramref name="window"/>'s, with the bot's pointer in place of the mouse.</summary>
    public IInputSource Wrap(IInputSource window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return new BotInput(this, window);
    }

    /// <summary>Starts on the scene just built; called on every scene load.</summary>
    internal void Attach(Runtime runtime)
    {
        if (_runtime is null) _pointer = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        _runtime = runtime;
        _level = null;
        _body = null;
        _push = null;
        _popups.Clear();
        _popups.AddRange(runtime.FindObjectsOfType<Popup>(includeInactive: true));
        _phase = Phase.Idle;
        _down = false;
        _key = Key.None;
        _aim = Aim.None;
        _aimedAt = -1f;
        _answering = null;
        _orbited = false;
        _overlaySeenAt = -1f;
        // The ads layer is kept across loads; its screens are found again in case this is a new run.
        _ads = runtime.FindObjectOfType<HouseAdPresenter>(includeInactive: true);
        _consentForm = runtime.FindObjectOfType<ConsentFormScreen>(includeInactive: true);
        _updateNotice = runtime.FindObjectOfType<UpdateNoticeScreen>(includeInactive: true);
        _waitUntil = runtime.Time.UnscaledTime + SettleSeconds;
    }

    private void Poll(IInputSource window, InputSample sample, Screen screen)
    {
        window.Poll(sample, screen);
        var runtime = _runtime;
        if (runtime is null) return;

        _frames++;
        if (_frameLimit is int limit && _frames >= limit && !runtime.QuitRequested)
        {
            runtime.Log.Info($"autoplay: {_frames} frames played ({Pushes} pushes, {Wins} wins, {Losses} losses); stopping");
            runtime.Quit();
        }

        // A source that leaves the sample as it was (no input at all) would keep last frame's key held.
        if (_key != Key.None) sample.KeysHeld.Remove(_key);
        _key = Key.None;
        Think(runtime);

        sample.MousePosition = _pointer;
        sample.MousePresent = true;
        sample.MouseButtonsHeld[0] = _down;
        sample.ClearTouches();
        if (_key != Key.None) sample.KeysHeld.Add(_key);
    }

    private void Think(Runtime runtime)
    {
        float now = runtime.Time.UnscaledTime;
        switch (_phase)
        {
            case Phase.Moving:
                Move(runtime, now);
                return;
            case Phase.Dragging:
                Drag(now);
                return;
            case Phase.Down:
                // One frame held, released the next: a click.
                _down = false;
                _phase = Phase.Up;
                return;
            case Phase.Up:
                _phase = Phase.Idle;
                _waitUntil = now + 0.15f;
                return;
        }
        // An ad or a consent question covers everything: it is answered first, even while a scene settles.
        if (AnswerOverlay(runtime, now)) return;
        if (now < _waitUntil) return;

        if (TopPopup() is { } popup)
        {
            AnswerPopup(runtime, popup, now);
            return;
        }
        _answering = null;
        PlayLevel(runtime, now);
    }

    // ---- ads and consent ----

    private bool AnswerOverlay(Runtime runtime, float now)
    {
        if (!OverlayScreen.AnyOpen(runtime))
        {
            _overlaySeenAt = -1f;
            return false;
        }
        if (_overlaySeenAt < 0f) _overlaySeenAt = now;
        if (now - _overlaySeenAt < OverlayReadSeconds) return true;
        if (OverlayAnswer(out string name, out string what) && runtime.Find(name)?.GetComponent<Button>() is { } button
            && button.IsActiveAndEnabled && button.IsInteractable())
        {
            Click(runtime, button, now, string.Create(CultureInfo.InvariantCulture, $"autoplay: frame {_frames}, {what}"));
            _overlaySeenAt = -1f;
        }
        return true;
    }

    /// <summary>The button that answers the topmost covering screen; false while it is to be waited out.</summary>
    private bool OverlayAnswer(out string button, out string what)
    {
        button = what = "";
        if (_updateNotice is { Shown: not null, IsDestroyed: false })
        {
            (button, what) = ("btn_quit", "an update is required, quitting");
            return true;
        }
        if (_consentForm is { Page: not null, IsDestroyed: false })
        {
            (button, what) = ("btn_agree", "consenting on the consent form");
            return true;
        }
        if (AdsAdapter.Instance?.canvasGDPR_instance?.GetComponent<PopupGDPR>() is { Answered: false })
        {
            (button, what) = ("btn_yes", "saying yes to the consent question");
            return true;
        }
        if (_ads?.Current is not { } ad) return false; // the loading overlay: it ends by itself
        // A rewarded video is watched to its end; it then leaves by itself.
        if (ad.PaysOnlyWhenWatched || !_ads.CanClose) return false;
        (button, what) = ("btn_close", $"closing the {ad.Kind} ad");
        return true;
    }

    // ---- popups ----

    private Popup? TopPopup()
    {
        for (int i = 0; i < _popups.Count; i++)
        {
            var p = _popups[i];
            if (!p.IsDestroyed && p.IsTopPopup()) return p;
        }
        return null;
    }

    private void AnswerPopup(Runtime runtime, Popup popup, float now)
    {
        if (_answering != popup)
        {
            _answering = popup;
            _popupSeenAt = now;
            _escaped = false;
            _bonusDecided = false;
            if (popup is WinPopup) Wins++;
            else if (popup is LosePopup) Losses++;
        }
        if (now - _popupSeenAt < ReadSeconds) return;

        if (popup is WinPopup && !_bonusDecided && FindButton(popup, "btn_bonus_coin") is { } bonus)
        {
            // Decided once per win; a bonus the ad network cannot serve is then left for NEXT.
            _bonusDecided = true;
            if (runtime.Random.Value < BonusShare)
            {
                Click(runtime, bonus, now, string.Create(CultureInfo.InvariantCulture, $"autoplay: frame {_frames}, win screen, taking the video bonus"));
                return;
            }
        }

        var names = MainButtonsOf(popup);
        if (names is not null)
        {
            // A result screen: its main button, once it is shown (the win screen's NO THANKS comes later).
            foreach (var name in names)
            {
                if (FindButton(popup, name) is { } main)
                {
                    Click(runtime, main, now, string.Create(CultureInfo.InvariantCulture, $"autoplay: frame {_frames}, {ScreenName(popup)} screen, pressing {name}"));
                    return;
                }
            }
            return;
        }

        if (FindButton(popup, "close") is { } close)
        {
            Click(runtime, close, now, $"autoplay: closing the {ScreenName(popup)} screen");
            return;
        }
        if (!_escaped) runtime.Log.Debug($"autoplay: closing the {ScreenName(popup)} screen with Esc");
        _escaped = true;
        _key = Key.Escape;
        _waitUntil = now + 0.3f;
    }

    private static string[]? MainButtonsOf(Popup popup)
    {
        foreach (var (screen, buttons) in MainButtons)
            if (screen.IsInstanceOfType(popup)) return buttons;
        return null;
    }

    private static string ScreenName(Popup popup) => popup.SceneObject.Name;

    /// <summary>The first shown, pressable button under the popup whose name is or contains <paramref name="name"/>.</summary>
    private Button? FindButton(Popup popup, string name)
    {
        _buttons.Clear();
        popup.SceneObject.CollectInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            if (b.SceneObject.Name.Contains(name, StringComparison.Ordinal)) return b;
        }
        return null;
    }

    // ---- the level ----

    private void PlayLevel(Runtime runtime, float now)
    {
        if (_level is null || _level.IsDestroyed) _level = runtime.FindObjectOfType<LevelControl>();
        if (_body is null || _body.IsDestroyed) _body = runtime.FindObjectOfType<BodyControl>();
        var level = _level;
        var body = _body;
        if (level?.data is null || body is null || BodyControl.pushed || body.endgame) return;

        if (body.limbForce is null)
        {
            _aimedAt = -1f;
            if (!_orbited)
            {
                _orbited = true;
                if (OrbitFrom(runtime, out _dragFrom))
                {
                    float dx = runtime.Random.Range(MaxOrbitDrag * 0.35f, MaxOrbitDrag) * (runtime.Random.Value < 0.5f ? -1f : 1f);
                    _dragTo = _dragFrom + new Vector2(dx, 0f);
                    runtime.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"autoplay: frame {_frames}, turning the camera ({dx:0} px)"));
                    _aim = Aim.Orbit;
                    StartMove(now);
                    return;
                }
            }
            AimAtLimb(runtime, body, now);
            return;
        }

        if (_aimedAt < 0f)
        {
            _aimedAt = now;
            _power = runtime.Random.Range(MinPower, MaxPower);
        }
        else if (now - _aimedAt > GiveUpSeconds)
        {
            // The PUSH button never came within reach: aim again.
            body.limbForce = null;
            _aimedAt = -1f;
            return;
        }

        _push ??= FindPush(runtime);
        if (_push is null || !_push.IsActiveAndEnabled || !_push.IsInteractable() || level.iforce_fill is null) return;
        _aim = Aim.Push;
        _targetButton = _push;
        StartMove(now);
    }

    private void AimAtLimb(Runtime runtime, BodyControl body, float now)
    {
        var camera = Camera.Main(runtime);
        if (camera is null || body.limbs.Count == 0) return;
        for (int i = 0; i < LimbTries; i++)
        {
            var limb = body.limbs[runtime.Random.Range(0, body.limbs.Count)];
            if (limb is null || limb.IsDestroyed || !OnScreen(runtime, camera, limb, out _)) continue;
            runtime.Log.Debug($"autoplay: frame {_frames}, level {UIController.level_select + 1}, aiming at the {limb.limbType}");
            _aim = Aim.Limb;
            _targetLimb = limb;
            StartMove(now);
            return;
        }
        // Nothing clickable in view this frame (the camera may still be moving): look again shortly.
        _waitUntil = now + 0.2f;
    }

    private bool OnScreen(Runtime runtime, Camera camera, LimbCollision limb, out Vector2 point)
    {
        var p = camera.WorldToScreenPoint(limb.Transform.Position);
        point = new Vector2(p.X, p.Y);
        if (p.Z <= 0f || p.X < EdgeMargin || p.Y < EdgeMargin || p.X > runtime.Screen.Width - EdgeMargin || p.Y > runtime.Screen.Height - EdgeMargin)
            return false;
        // A point under a button or a popup would press that instead.
        runtime.Ui.RaycastAll(point, _hits);
        return _hits.Count == 0;
    }

    /// <summary>A point to start a camera drag: on the scene, clear of the controls and of the doll.</summary>
    private bool OrbitFrom(Runtime runtime, out Vector2 point)
    {
        point = default;
        var camera = Camera.Main(runtime);
        if (camera is null) return false;
        int limbs = runtime.Layers.GetMask("limb");
        for (int i = 0; i < LimbTries; i++)
        {
            var p = new Vector2(runtime.Screen.Width * runtime.Random.Range(0.35f, 0.65f), runtime.Screen.Height * runtime.Random.Range(0.3f, 0.55f));
            if (Math.Abs(p.X - runtime.Screen.Width * 0.5f) + MaxOrbitDrag > runtime.Screen.Width * 0.5f + MaxOrbitDrag * 0.5f) continue;
            runtime.Ui.RaycastAll(p, _hits);
            if (_hits.Count > 0) continue;
            if (runtime.Physics.Raycast(camera.ScreenPointToRay(p), BodyControl.AimDistance, limbs, out _)) continue;
            point = p;
            return true;
        }
        return false;
    }

    private static Button? FindPush(Runtime runtime) => runtime.Find("btn_push")?.GetComponent<Button>();

    // ---- pointer ----

    private void Click(Runtime runtime, Button button, float now, string what)
    {
        runtime.Log.Debug(what);
        _aim = Aim.Button;
        _targetButton = button;
        StartMove(now);
    }

    private void StartMove(float now)
    {
        _lastFill = -1f;
        _phase = Phase.Moving;
        _moveFrom = _pointer;
        _moveStarted = now;
    }

    private void Move(Runtime runtime, float now)
    {
        if (!TargetPoint(runtime, out var target))
        {
            // The target went (the scene moved on, the limb left the view): think again.
            _phase = Phase.Idle;
            _aim = Aim.None;
            return;
        }
        float t = Math.Clamp((now - _moveStarted) / MoveSeconds, 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        _pointer = Vector2.Lerp(_moveFrom, target, eased);
        if (t < 1f) return;

        if (_aim == Aim.Orbit)
        {
            // Held from here the pointer drags the camera round.
            _down = true;
            _phase = Phase.Dragging;
            _moveStarted = now;
            _aim = Aim.None;
            return;
        }
        if (_aim == Aim.Push)
        {
            // Over PUSH: wait for the gauge to pass the chosen reading.
            float fill = _level?.iforce_fill?.FillAmount ?? 0f;
            float last = _lastFill;
            _lastFill = fill;
            // Caught on the way up, near the reading or just past it (a slow frame can step over it).
            bool rising = last >= 0f && fill > last;
            if (!rising || (MathF.Abs(fill - _power) > PowerTolerance && !(last < _power && fill >= _power))) return;
            Pushes++;
            runtime.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"autoplay: frame {_frames}, push at {fill:0.00}"));
        }
        else if (_aim == Aim.Button && !Uncovered(runtime, target, _targetButton!))
        {
            return;
        }
        _down = true;
        _phase = Phase.Down;
        _aim = Aim.None;
    }

    private void Drag(float now)
    {
        float t = Math.Clamp((now - _moveStarted) / DragSeconds, 0f, 1f);
        _pointer = Vector2.Lerp(_dragFrom, _dragTo, t * t * (3f - 2f * t));
        if (t < 1f) return;
        _down = false;
        _phase = Phase.Up;
    }

    private bool TargetPoint(Runtime runtime, out Vector2 point)
    {
        point = default;
        switch (_aim)
        {
            case Aim.Orbit:
                point = _dragFrom;
                return true;
            case Aim.Limb:
                var camera = Camera.Main(runtime);
                return camera is not null && _targetLimb is { IsDestroyed: false } limb && OnScreen(runtime, camera, limb, out point);
            case Aim.Button:
            case Aim.Push:
                if (_targetButton is not { IsDestroyed: false } button || !button.IsActiveAndEnabled || button.SceneObject.RectTransform is not { } rect)
                    return false;
                if (_aim == Aim.Push && BodyControl.pushed) return false;
                point = rect.ScreenRect.Center;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The button is what a click at the point would reach: nothing is drawn over it there.</summary>
    private bool Uncovered(Runtime runtime, Vector2 point, Button button)
    {
        runtime.Ui.RaycastAll(point, _hits);
        return _hits.Count > 0 && (_hits[0].SceneObject == button.SceneObject || _hits[0].SceneObject.Transform.IsChildOf(button.Transform));
    }

    private sealed class BotInput(AutoPlayer bot, IInputSource window) : IInputSource
    {
        public void Poll(InputSample sample, Screen screen) => bot.Poll(window, sample, screen);
    }
}
