using System.Collections;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The ragdoll's root: turns limb impacts into force points (flash, hit effect, buzz, sound, sad
/// face) and reports the running total to the level; aims at a touched limb and pushes the body.
/// </summary>
public sealed class BodyControl : Behaviour
{
    /// <summary>Ray length of the aiming touch, in world units.</summary>
    public const float AimDistance = 100f;

    /// <summary>
    /// Fixed steps from the push to the strike: 0.2 s of game time, while the arrow's hammer swings.
    /// Counted in steps, not waited for in real time, so the strike meets the same step at any frame rate.
    /// </summary>
    public const int StrikeSteps = 10;

    private static readonly Color FlashColor = new(1f, 0f, 0f, 1f);
    private static readonly Vector3 OutOfSight = new(-1000f, -1000f, 0f);

    public int push_factor = 1;
    public int break_force = 100;

    /// <summary>Indexed by <see cref="limbType"/>: the index in <see cref="materials"/> of the material that colours that limb.</summary>
    public int[] material_indexs = new int[10];

    public List<LimbCollision> limbs = new();
    public LimbCollision? body;

    public int force_head;
    public int force_body;
    public int force_left_arm;
    public int force_left_hand;
    public int force_right_arm;
    public int force_right_hand;
    public int force_left_leg;
    public int force_left_foot;
    public int force_right_leg;
    public int force_right_foot;
    public int force_total;

    public Material[] materials = [];
    public MeshRenderer[] meshrenders = [];
    public Color[] colors = [];
    public int limbLayer;
    public SceneObject? arrow;

    /// <summary>A limb is being aimed at.</summary>
    public static bool isChoseTarget;

    /// <summary>The body has been launched in this level.</summary>
    public static bool pushed;

    public LevelControl? _levelControl;
    public List<ParticleEmitter> activePar = new();
    public List<ParticleEmitter> deactivePar = new();
    public SceneObject? smile;
    public SceneObject? sad;
    public outfit outfit;
    public float impact_countdown;
    public SceneObject? limbForce;
    public Vector3 hitLimbForce;

    /// <summary>The limb's surface normal where the aim was taken; the arrow stands along it.</summary>
    public Vector3 hitNormal;
    public bool endgame;

    /// <summary>
    /// The outfit this character was built as. A tried-on outfit is not the worn one, so the
    /// character says what it is rather than the body reading the worn outfit.
    /// </summary>
    internal outfit? builtAs;

    private readonly Action _choseTarget;
    private readonly Action _hideArrow;
    // Room for the pointer over a whole result screen, so a screen opening grows no list.
    private readonly List<UiHit> _uiHits = new(64);
    private ScreenStack? _screens;
    private SphereCaster? _nearCaster;
    private Vector2? _nearMissAt;
    // One kept timer per effect and per flashing material, restarted on each impact, so impacts make no garbage.
    private readonly Dictionary<ParticleEmitter, Tween> _effectTimers = new();
    private Tween?[] _colorTimers = [];
    private float _force;
    private float _bonus_by_level;
    private Rigidbody? _struck;
    private int _stepsToStrike;

    public BodyControl()
    {
        // A touch just before the scene reloads must not choose a target on the next level's body,
        // and a push inside the wait leaves nothing to choose: the doll is already on its way.
        _choseTarget = () => { if (!IsDestroyed && !pushed) isChoseTarget = true; };
        _hideArrow = () => { if (arrow is { IsDestroyed: false }) arrow.Transform.Position = OutOfSight; };
    }

    /// <summary>Raised at the start of every impact, for hazards' and tests' eyes.</summary>
    public event Action<limbType, int, Vector3>? Impacted;

    /// <summary>A click just off the doll: the player meant to aim and missed (the tutorial shows how).</summary>
    public event Action? AimMissed;

    /// <summary>A miss this close to a limb, as a share of the screen's height, still counts as meant for the doll.</summary>
    public const float NearMissShare = 0.05f;

    /// <summary>A press that moves further than this many pixels before its release is a drag, not a click.</summary>
    public const float ClickSlop = 12f;

    protected override void Awake()
    {
        int worn = UIController.instace?.outfit_using ?? (int)outfit.stickman;
        Runtime.Log.Debug($"outfit: the body wears the {(outfit)worn} outfit");
        outfit = builtAs ?? (outfit)worn;

        if (meshrenders.Length > 0)
        {
            // Each body flashes its own copies, never a material another object draws with.
            materials = new Material[meshrenders.Length];
            for (int i = 0; i < meshrenders.Length; i++)
            {
                var own = meshrenders[i].Material.Clone();
                meshrenders[i].Material = own;
                materials[i] = own;
            }
        }
        colors = new Color[materials.Length];
        for (int i = 0; i < materials.Length; i++) colors[i] = materials[i].Color;
        _colorTimers = new Tween?[materials.Length];

        limbLayer = Runtime.Layers.GetMask("limb");
        _levelControl = Runtime.FindObjectOfType<LevelControl>();
        deactivePar.AddRange(activePar);
        activePar.Clear();
        // The timers are made now, not at the first impact, so no impact makes garbage.
        foreach (var effect in deactivePar) EffectTimer(effect);
        for (int i = 0; i < materials.Length; i++) ColorTimer(i);
        HideArrowTimer();
        pushed = false;
        isChoseTarget = false;
        arrow = Runtime.FindWithTag("arrow");
        if (arrow is null) Runtime.Log.Warning("the scene has no object tagged \"arrow\"; aiming shows nothing");
        StartRoutine(VibrationGreeting());
        foreach (var limb in limbs)
            if (limb is not null && limb.limbType == limbType.body) { body = limb; break; }
    }

    private IEnumerator VibrationGreeting()
    {
        for (int i = 0; i < 5; i++)
        {
            DeviceVibration.Vibrate(Runtime, 300);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void Win() => endgame = true;

    public void Lose() => endgame = true;

    /// <summary>One impact of strength <paramref name="force"/> on a limb at a world position; counts even after the level has ended.</summary>
    public void Impact(limbType limbType, int force, Vector3 pos)
    {
        Impacted?.Invoke(limbType, force, pos);

        if (deactivePar.Count > 0)
        {
            var effect = deactivePar[0];
            effect.Transform.Position = pos;
            deactivePar.RemoveAt(0);
            effect.SceneObject.SetActive(true);
            effect.Play();
            activePar.Add(effect);
            EffectTimer(effect).Restart();
        }

        int points = ImpactRules.Points(force);
        AddToLimb(limbType, points);

        // A character authored without a material for this limb still scores; it just cannot flash.
        int m = (int)limbType < material_indexs.Length ? material_indexs[(int)limbType] : -1;
        Material? material = m >= 0 && m < materials.Length && m < colors.Length ? materials[m] : null;
        var start = material is null ? default : colors[m];
        float t = Mathx.Clamp01(points / (2 * break_force));
        if (material is not null) material.Color = Color.Lerp(start, FlashColor, t);

        var sound = SoundControl.instance;
        bool rubbery = outfit is outfit.duck or outfit.dove or outfit.rubber_sea or outfit.rubber_duck;
        if (points / break_force >= 2)
        {
            DeviceVibration.Vibrate(Runtime, 200);
            if (sound is not null)
            {
                if (rubbery) sound.PlayShot(sound.rubber, 0.7f);
                sound.PlayShot(sound.break_bone, 0.5f);
            }
            impact_countdown = 0.5f;
        }
        else
        {
            DeviceVibration.Vibrate(Runtime, 50);
            if (sound is not null)
            {
                if (rubbery) sound.PlayShot(sound.rubber, 0.7f);
                else sound.PlayShot(limbType == limbType.head ? sound.mouth : sound.impact, 0.5f);
            }
        }

        if (material is not null) ColorTimer(m).Restart();
        force_total += points;
        _levelControl?.Impact(limbType, force_total, ImpactRules.BreaksBone(points, break_force));
    }

    private void AddToLimb(limbType limbType, int points)
    {
        switch (limbType)
        {
            case limbType.head: force_head += points; break;
            case limbType.body: force_body += points; break;
            case limbType.left_arm: force_left_arm += points; break;
            case limbType.left_hand: force_left_hand += points; break;
            case limbType.right_arm: force_right_arm += points; break;
            case limbType.right_hand: force_right_hand += points; break;
            case limbType.left_leg: force_left_leg += points; break;
            case limbType.left_foot: force_left_foot += points; break;
            case limbType.right_leg: force_right_leg += points; break;
            case limbType.right_foot: force_right_foot += points; break;
        }
    }

    /// <summary>The effect's timer: half a second after its last start the effect goes back to the pool.</summary>
    private Tween EffectTimer(ParticleEmitter effect) =>
        _effectTimers.TryGetValue(effect, out var timer) && timer.IsActive ? timer : MakeEffectTimer(effect);

    // Apart from the lookup, since a lambda's captures are made on entry to the method that holds it.
    private Tween MakeEffectTimer(ParticleEmitter effect)
    {
        var timer = Runtime.Tweens.DelayedCall(0.5f, () =>
        {
            effect.SceneObject.SetActive(false);
            deactivePar.Add(effect);
            activePar.Remove(effect);
        }).SetTarget(this).SetAutoKill(false).Pause();
        _effectTimers[effect] = timer;
        return timer;
    }

    /// <summary>The material's timer: a fifth of a second after its last flash it takes its own colour back.</summary>
    private Tween ColorTimer(int m) => _colorTimers[m] is { IsActive: true } timer ? timer : MakeColorTimer(m);

    private Tween MakeColorTimer(int m)
    {
        var timer = Runtime.Tweens.DelayedCall(0.2f, () => materials[m].Color = colors[m]).SetTarget(this).SetAutoKill(false).Pause();
        _colorTimers[m] = timer;
        return timer;
    }

    protected override void Update()
    {
        if (ConsentOverlayOpen() || OverlayScreen.AnyOpen(Runtime) || endgame) return;
        FaceTimer();
        // A replay makes its push itself; the player only watches.
        if (pushed || _levelControl?.playback is not null) return;

        var input = Runtime.Input;
        if (input.GetMouseButtonDown(0))
        {
            // A press on a button or a popup belongs to it, not to the doll behind it.
            if (!LevelTakesPointer()) return;
            if (!CastAtPointer(out var hit))
            {
                isChoseTarget = false;
                _nearMissAt = NearlyOnTheDoll() ? input.MousePosition : null;
                return;
            }
            Runtime.Tweens.DelayedCall(0.3f, _choseTarget, realTime: true);
            UIController.instace?.SelectCharacter();
            Aim(hit);
        }
        else if (input.GetMouseButton(0) && isChoseTarget)
        {
            if (CastAtPointer(out var hit)) Aim(hit);
        }
        else if (input.GetMouseButtonUp(0) && _nearMissAt is Vector2 pressedAt)
        {
            _nearMissAt = null;
            if (Vector2.Distance(pressedAt, input.MousePosition) <= ClickSlop) AimMissed?.Invoke();
        }
    }

    /// <summary>Whether the pointer's ray passes within <see cref="NearMissShare"/> of the screen of a limb.</summary>
    private bool NearlyOnTheDoll()
    {
        var camera = Camera.Main(Runtime);
        if (camera is null || body is null) return false;
        var ray = camera.ScreenPointToRay(Runtime.Input.MousePosition);
        // The screen share turned into world units at the doll's distance.
        float depth = MathF.Max(0.5f, Vector3.Distance(camera.Transform.Position, body.Transform.Position));
        float radius = NearMissShare * depth * 2f * MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad * 0.5f);
        _nearCaster ??= new SphereCaster(Runtime.Physics);
        return _nearCaster.Cast(ray.Origin, radius, ray.Direction, AimDistance, limbLayer, out _);
    }

    /// <summary>The level screen is on top and the pointer is over the scene, not over the user interface.</summary>
    private bool LevelTakesPointer() =>
        ScreenStack.Of(Runtime, ref _screens)?.LevelOnTop != false && !Utils.IsPointerOverUIElement(Runtime, _uiHits);

    // The in-house consent popup is up: the body waits for the answer (as under any full-window ad or form).
    private static bool ConsentOverlayOpen() => AdsAdapter.Instance?.canvasGDPR_instance is not null;

    private void FaceTimer()
    {
        if (smile is null || sad is null || impact_countdown <= 0f) return;
        impact_countdown -= Time.DeltaTime;
        bool over = impact_countdown <= 0f;
        smile.SetActive(over);
        sad.SetActive(!over);
    }

    private bool CastAtPointer(out RaycastHit hit)
    {
        var camera = Camera.Main(Runtime);
        if (camera is null) { hit = default; return false; }
        var ray = camera.ScreenPointToRay(Runtime.Input.MousePosition);
        return Runtime.Physics.Raycast(ray, AimDistance, limbLayer, out hit);
    }

    private void Aim(in RaycastHit hit) => AimAt(hit.Rigidbody?.SceneObject ?? hit.Collider.SceneObject, hit.Point, hit.Normal);

    private void AimAt(SceneObject limb, Vector3 point, Vector3 normal)
    {
        hitLimbForce = point;
        hitNormal = normal;
        limbForce = limb;
        if (arrow is null) return;
        arrow.Transform.Position = point;
        arrow.Transform.EulerAngles = Mathx.ToEuler(FromTo(-Vector3.UnitZ, normal));
    }

    /// <summary>
    /// Aims at a point of a limb with the limb's normal there, as a click on it would, and pushes:
    /// a replay's push. Returns why it could not, or null.
    /// </summary>
    public string? PushAt(limbType limb, Vector3 point, Vector3 normal)
    {
        if (pushed) return "the body has already been pushed";
        var target = limbs.Find(l => l is not null && l.limbType == limb && l.rig is not null);
        if (target is null) return $"the {outfit} has no {limb} to push";
        AimAt(target.SceneObject, point, normal);
        Push();
        return null;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d < -0.999999f)
        {
            // Opposite directions: half a turn about any axis square to them.
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Launches the body at the aimed limb; without an aim it does nothing.</summary>
    public void Push()
    {
        if (limbForce is null) return;
        pushed = true;

        var gauge = _levelControl?.iforce_fill;
        float reading = gauge?.FillAmount ?? 0f;
        _force = MathF.Max(reading, 0.1f);
        var gaugeAnimator = gauge?.GetComponent<Animator>();
        if (gaugeAnimator is not null) gaugeAnimator.Enabled = false;

        foreach (var limb in limbs)
        {
            if (limb?.rig is null) continue;
            limb.rig.IsKinematic = false;
            if (limb.SceneObject != limbForce) continue;
            // The level being played, which a replay loads without choosing it.
            int levelIndex = _levelControl is { LoadedLevel: > 0 } level ? level.LoadedLevel - 1 : UIController.level_select;
            _bonus_by_level = Math.Clamp(levelIndex / 30f, 1f, 2.5f);
            if (arrow is not null && arrow.Transform.ChildCount >= 2)
            {
                arrow.Transform.GetChild(0).SceneObject.SetActive(false);
                arrow.Transform.GetChild(1).SceneObject.GetComponent<Animator>()?.Play("hammer_tutorial");
            }
            _struck = limb.rig;
            _stepsToStrike = StrikeSteps;
            _levelControl?.Pushed(this, limb.limbType, hitLimbForce, hitNormal, reading);
        }

        limbForce = null;
        // The banner belongs to the player's own push; a replay asks for no ad.
        if (_levelControl?.playback is null) AdsAdapter.Instance?.ShowBanner();
    }

    protected override void FixedUpdate()
    {
        if (_struck is null) return;
        if (_stepsToStrike-- > 0) return;
        var struck = _struck;
        _struck = null;
        Strike(struck);
    }

    private void Strike(Rigidbody struck)
    {
        if (struck.IsDestroyed) return;
        var direction = Vector3.Zero;
        if (arrow is { IsDestroyed: false } && arrow.Transform.ChildCount > 0)
        {
            var d = hitLimbForce - arrow.Transform.GetChild(0).Position;
            if (d.Length() > 1e-5f) direction = Vector3.Normalize(d);
        }
        struck.Velocity = direction * _force * push_factor * _bonus_by_level;
        HideArrowTimer().Restart();
    }

    /// <summary>The arrow's timer: a second of real time after the strike it goes out of sight. Made with the body.</summary>
    private Tween HideArrowTimer() =>
        _hideArrowTimer is { IsActive: true } timer ? timer
            : _hideArrowTimer = Runtime.Tweens.DelayedCall(1f, _hideArrow, realTime: true).SetTarget(this).SetAutoKill(false).Pause();

    private Tween? _hideArrowTimer;

    /// <summary>Puts the flags back to their state at process start, for tests that start the game again.</summary>
    internal static void ResetStatics()
    {
        pushed = false;
        isChoseTarget = false;
    }
}
