using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The on-screen counter of one currency: shows the stored balance, counts step by step to a new
/// one, and plays bursts of small icons that scatter from a point and fly into its icon.
/// </summary>
public sealed class PanelMoney : Behaviour
{
    public const int CoinStep = 50;
    public const int StarStep = 1;
    public const float StepSeconds = 0.01f;
    public const float BurstDelaySeconds = 0.2f;
    public const float IconIntervalSeconds = 0.05f;
    public const float ScatterSeconds = 0.2f;
    public const float CloneScale = 0.5f;

    // Set by the scene builder.
    public currency currency { get; set; }
    public Label? txtCoin { get; set; }

    /// <summary>The counter's icon: the template of the flying icons and where they land.</summary>
    public SceneObject? Coin { get; set; }

    public int maxClone { get; set; } = 10;

    /// <summary>Half-width of the scatter around a burst's start, in canvas units.</summary>
    public float distance { get; set; } = 120f;

    public float minDuration { get; set; } = 0.4f;
    public float maxDuration { get; set; } = 0.7f;
    public Ease easeType { get; set; } = Ease.InCubic;

    /// <summary>The prepared, inactive icons of the latest burst.</summary>
    public Queue<SceneObject> effectQueueCoin { get; } = new();

    private UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("a counter needs the UI root");

    // The icons are made once and flown again burst after burst; the flights are stepped here
    // rather than by tweens, so a burst makes no garbage.
    private readonly Stack<SceneObject> _idle = new();
    private readonly List<Flight> _flights = new();
    private readonly List<PendingBurst> _bursts = new();
    private float _bumpElapsed = float.PositiveInfinity;

    private enum Leg { Waiting, Scatter, Landing }

    private struct Flight
    {
        public SceneObject Icon;
        public Leg Leg;
        public float Wait;          // real seconds before it leaves
        public Vector3 From, To;
        public float Elapsed;       // real seconds into the leg
        public float Duration;
        public float Grown;         // game seconds of the landing leg, for the growth
    }

    private readonly record struct PendingBurst(float Left, Vector3 Position);

    protected override void Start()
    {
        for (int i = _idle.Count; i < maxClone && Coin is not null; i++) _idle.Push(CloneIcon(Coin));
        // Room for two bursts in the air at once, so a burst grows no list.
        effectQueueCoin.EnsureCapacity(maxClone);
        _flights.EnsureCapacity(2 * maxClone);
        _bursts.EnsureCapacity(4);
        _idle.EnsureCapacity(2 * maxClone);
        if (txtCoin is null) return;
        var root = Root;
        int balance = currency == currency.star ? root.star : root.coin;
        txtCoin.SetNumber(balance);
    }

    /// <summary>How much the counter's icon swells as each flying icon lands in it, and for how long.</summary>
    public const float LandBump = 1.18f;
    public const float LandBumpSeconds = 0.12f;

    /// <summary>Nothing is moving: no burst is about to fly or flying, and the number has stopped counting.</summary>
    public bool IsSettled => _bursts.Count == 0 && _flights.Count == 0 && _counts.Count == 0;

    /// <summary>
    /// Counts the shown number to <paramref name="totalValue"/>; a count still running goes on beside it.
    /// While a burst of this counter is on its way the count starts as its first icon lands, so the
    /// number goes up as the coins arrive rather than before they have left.
    /// </summary>
    public void CountCoin(int totalValue)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Runtime.Log.Warning($"count not started: '{Name}' is inactive");
            return;
        }
        var count = new Count { Total = totalValue, AwaitsLanding = _bursts.Count > 0 || _flights.Count > 0, LandedBefore = _landed };
        // The first step is taken now, as a routine's would be; the rest from the frame after.
        if (Advance(ref count)) return;
        count.SteppedFrame = Time.FrameCount;
        _counts.Add(count);
    }

    // The counts still stepping, in the order they were asked for: each shows its own next number,
    // so one asked for later does not stop one still running. They step in the counter's own
    // routine, one made when it is enabled, so a count makes no garbage.
    private readonly List<Count> _counts = new(8);
    private int _landed;

    private struct Count
    {
        public int Total;
        public bool AwaitsLanding;  // a burst was on its way: the count starts as its first icon lands
        public int LandedBefore;
        public bool Started;        // the shown number has been read
        public int Value;
        public bool Waiting;        // a step was shown; the next waits StepSeconds of game time
        public double WaitStart;
        public int SteppedFrame;
    }

    protected override void OnEnable() => StartRoutine(StepCounts());

    private IEnumerator StepCounts()
    {
        while (true)
        {
            double now = Time.GameTime;
            int frame = Time.FrameCount;
            for (int i = 0; i < _counts.Count; i++)
            {
                var c = _counts[i];
                if (c.SteppedFrame == frame) continue;
                if (c.Waiting && now - c.WaitStart < StepSeconds - 1e-6) continue;
                c.SteppedFrame = frame;
                if (Advance(ref c)) { _counts.RemoveAt(i--); continue; }
                _counts[i] = c;
            }
            yield return null;
        }
    }

    // One step of a count; true when it has ended.
    private bool Advance(ref Count c)
    {
        c.Waiting = false;
        if (c.AwaitsLanding)
        {
            if (_landed == c.LandedBefore && (_bursts.Count > 0 || _flights.Count > 0)) return false;
            c.AwaitsLanding = false;
        }
        if (txtCoin is null) return true;
        if (!c.Started)
        {
            c.Started = true;
            if (!Numbers.TryRead(txtCoin.TextSpan, out c.Value))
            {
                // Nothing to count from: show the balance.
                txtCoin.SetNumber(c.Total);
                return true;
            }
        }
        int step = currency == currency.star ? StarStep : CoinStep;
        // The last step lands on the balance, so an amount off the step still ends on it.
        if (c.Value < c.Total) c.Value = (int)Math.Min((long)c.Value + step, c.Total);
        else if (c.Value > c.Total) c.Value = (int)Math.Max((long)c.Value - step, c.Total);
        else return true;
        txtCoin.SetNumber(c.Value);
        c.Waiting = true;
        c.WaitStart = Time.GameTime;
        return false;
    }

    public void Effect(Vector3 position) => Animated(position);

    /// <summary>Prepares a burst at a point and, after <see cref="BurstDelaySeconds"/>, flies its icons into the counter.</summary>
    public void Animated(Vector3 position)
    {
        SpawnEffect(position);
        _bursts.Add(new PendingBurst(BurstDelaySeconds, position));
    }

    /// <summary>Prepares a burst's icons at a world position, inactive and at half size; they become the counter's queue.</summary>
    public void SpawnEffect(Vector3 position)
    {
        // Icons of a burst that never flew go back to the pool.
        while (effectQueueCoin.Count > 0) _idle.Push(effectQueueCoin.Dequeue());
        if (Coin is null) return;
        for (int i = 0; i < maxClone; i++)
        {
            var icon = TakeIcon();
            icon.Transform.Position = position;
            icon.SetActive(false);
            icon.Transform.LocalScale = new Vector3(CloneScale);
            effectQueueCoin.Enqueue(icon);
        }
    }

    private SceneObject TakeIcon()
    {
        while (_idle.Count > 0)
        {
            var icon = _idle.Pop();
            if (!icon.IsDestroyed) return icon;
        }
        // More icons in the air than the counter has made yet: one more for the pool.
        return CloneIcon(Coin!);
    }

    // After the frame's routines and tweens, as the tweens that flew the icons ran: a count or a
    // screen waiting on a landing sees it the next frame, once the landed icon is gone from view.
    protected override void LateUpdate()
    {
        float real = Time.UnscaledDeltaTime;
        StepFlights(real, Time.DeltaTime);
        StepBump(real);
        // Bursts go after the flights, so an icon launched now takes its first step next frame.
        for (int i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            float left = b.Left - real;
            if (left > Epsilon) { _bursts[i] = b with { Left = left }; continue; }
            _bursts.RemoveAt(i--);
            Launch(b.Position);
        }
    }

    // Real seconds of slack when a wait or a leg is compared with its length, as a tween's clock allows.
    private const float Epsilon = 1e-5f;

    // A burst started meanwhile on this counter has replaced the queue; that one flies.
    private void Launch(Vector3 position)
    {
        for (int i = 0; i < maxClone && effectQueueCoin.Count > 0; i++)
        {
            var icon = effectQueueCoin.Dequeue();
            if (icon.IsDestroyed) continue;
            icon.SetActive(true);
            var scatter = position + new Vector3(Runtime.EffectsRandom.Range(-distance, distance), Runtime.EffectsRandom.Range(-distance, distance), 0);
            _flights.Add(new Flight { Icon = icon, Leg = Leg.Waiting, Wait = i * IconIntervalSeconds, To = scatter });
        }
    }

    private void StepFlights(float real, float game)
    {
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            var icon = f.Icon;
            if (icon.IsDestroyed) { _flights.RemoveAt(i--); continue; }
            switch (f.Leg)
            {
                case Leg.Waiting:
                    f.Wait -= real;
                    if (f.Wait <= Epsilon)
                    {
                        // Scatters from where it is, over the next frames.
                        f.Leg = Leg.Scatter;
                        f.From = icon.Transform.Position;
                        f.Elapsed = 0f;
                        f.Duration = ScatterSeconds;
                    }
                    break;
                case Leg.Scatter:
                    f.Elapsed += real;
                    icon.Transform.Position = Vector3.Lerp(f.From, f.To, Eases.Evaluate(Runtime.Tweens.DefaultEase, Progress(f)));
                    if (f.Elapsed >= f.Duration - Epsilon)
                    {
                        if (Coin is null || Coin.IsDestroyed) { Drop(i--, icon); continue; }
                        f.Leg = Leg.Landing;
                        f.From = icon.Transform.Position;
                        f.To = Coin.Transform.Position;
                        f.Elapsed = 0f;
                        f.Grown = 0f;
                        f.Duration = Runtime.EffectsRandom.Range(minDuration, maxDuration);
                    }
                    break;
                default:
                    f.Elapsed += real;
                    // The growth follows the game's time scale; the flight does not.
                    f.Grown = MathF.Min(f.Grown + game, f.Duration);
                    icon.Transform.Position = Vector3.Lerp(f.From, f.To, Eases.Evaluate(easeType, Progress(f)));
                    float grow = Eases.Evaluate(Runtime.Tweens.DefaultEase, f.Duration > 0f ? f.Grown / f.Duration : 1f);
                    icon.Transform.LocalScale = new Vector3(CloneScale + (1f - CloneScale) * grow);
                    if (f.Elapsed >= f.Duration - Epsilon) { Arrive(i--, icon); continue; }
                    break;
            }
            _flights[i] = f;
        }
    }

    private static float Progress(in Flight f) => f.Duration > 0f ? Math.Clamp(f.Elapsed / f.Duration, 0f, 1f) : 1f;

    // The icon reaches the counter: it goes, and the counter's own icon takes it in with a little bump.
    private void Arrive(int index, SceneObject icon)
    {
        Drop(index, icon);
        _landed++;
        if (Coin is null || Coin.IsDestroyed) return;
        Runtime.Tweens.Kill(Coin.Transform);
        Coin.Transform.LocalScale = new Vector3(LandBump);
        _bumpElapsed = 0f;
    }

    private void Drop(int index, SceneObject icon)
    {
        _flights.RemoveAt(index);
        icon.SetActive(false);
        _idle.Push(icon);
    }

    private void StepBump(float real)
    {
        if (_bumpElapsed >= LandBumpSeconds || Coin is null || Coin.IsDestroyed) return;
        // Started this frame by a landing: the swell shows for a whole frame first.
        _bumpElapsed += real;
        float t = Eases.Evaluate(Runtime.Tweens.DefaultEase, Math.Clamp(_bumpElapsed / LandBumpSeconds, 0f, 1f));
        Coin.Transform.LocalScale = new Vector3(LandBump + (1f - LandBump) * t);
    }

    // The icon is a picture on a rect; a copy carries its picture, colour and size.
    private SceneObject CloneIcon(SceneObject template)
    {
        var copy = new SceneObject(Runtime, template.Name + " (fly)", Transform, ui: true) { Layer = template.Layer };
        copy.SetActive(false);
        var rt = copy.RectTransform!;
        var from = template.RectTransform;
        if (from is not null)
        {
            rt.Pivot = from.Pivot;
            rt.SizeDelta = from.Size;
        }
        var source = template.GetComponent<Image>();
        if (source is not null)
        {
            var image = copy.AddComponent<Image>();
            image.Sprite = source.Sprite;
            image.Color = source.Color;
            image.Type = source.Type;
            image.PreserveAspect = source.PreserveAspect;
            image.RaycastTarget = false;
        }
        return copy;
    }

}
