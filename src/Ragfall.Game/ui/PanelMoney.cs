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
    public Queue<SceneObject> effectQueueCoin { get; private set; } = new();

    private UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("a counter needs the UI root");

    protected override void Start()
    {
        if (txtCoin is null) return;
        var root = Root;
        int balance = currency == currency.star ? root.star : root.coin;
        txtCoin.Text = Format(balance);
    }

    /// <summary>How much the counter's icon swells as each flying icon lands in it, and for how long.</summary>
    public const float LandBump = 1.18f;
    public const float LandBumpSeconds = 0.12f;

    // Bursts waiting for their short delay, icons in the air, and counts still stepping.
    private int _pendingBursts;
    private int _inFlight;
    private int _counting;

    /// <summary>Nothing is moving: no burst is about to fly or flying, and the number has stopped counting.</summary>
    public bool IsSettled => _pendingBursts == 0 && _inFlight == 0 && _counting == 0;

    /// <summary>
    /// Counts the shown number to <paramref name="totalValue"/>; a count still running goes on beside it.
    /// While a burst of this counter is on its way the count starts as its first icon lands, so the
    /// number goes up as the coins arrive rather than before they have left.
    /// </summary>
    public void CountCoin(int totalValue)
    {
        if (_pendingBursts > 0 || _inFlight > 0) StartRoutine(CountOnLanding(totalValue));
        else StartRoutine(IECountCoin(totalValue));
    }

    private IEnumerator CountOnLanding(int totalValue)
    {
        _counting++;
        try
        {
            int landedBefore = _landed;
            while (_landed == landedBefore && (_pendingBursts > 0 || _inFlight > 0)) yield return null;
            var count = IECountCoin(totalValue);
            while (count.MoveNext()) yield return count.Current;
        }
        finally { _counting--; }
    }

    private int _landed;

    public IEnumerator IECountCoin(int totalValue)
    {
        _counting++;
        try
        {
            foreach (var step in CountSteps(totalValue)) yield return step;
        }
        finally { _counting--; }
    }

    private IEnumerable<object?> CountSteps(int totalValue)
    {
        if (txtCoin is null) yield break;
        if (!Numbers.TryRead(txtCoin.Text, out int v))
        {
            // Nothing to count from: show the balance.
            txtCoin.Text = Format(totalValue);
            yield break;
        }
        int step = currency == currency.star ? StarStep : CoinStep;
        var wait = new WaitForSeconds(StepSeconds);
        // The last step lands on the balance, so an amount off the step still ends on it.
        while (v < totalValue)
        {
            v = (int)Math.Min((long)v + step, totalValue);
            txtCoin.Text = Format(v);
            yield return wait;
        }
        while (v > totalValue)
        {
            v = (int)Math.Max((long)v - step, totalValue);
            txtCoin.Text = Format(v);
            yield return wait;
        }
    }

    public void Effect(Vector3 position) => Animated(position);

    public void Animated(Vector3 position)
    {
        SpawnEffect(position);
        _pendingBursts++;
        Runtime.Tweens.DelayedCall(BurstDelaySeconds, Launch, realTime: true).SetTarget(this);

        void Launch()
        {
            _pendingBursts--;
            // A burst started meanwhile on this counter has replaced the queue; that one flies.
            var queue = effectQueueCoin;
            for (int i = 0; i < maxClone && queue.Count > 0; i++)
            {
                var icon = queue.Dequeue();
                if (icon.IsDestroyed) continue;
                icon.SetActive(true);
                _inFlight++;
                var scatter = position + new Vector3(Runtime.EffectsRandom.Range(-distance, distance), Runtime.EffectsRandom.Range(-distance, distance), 0);
                Runtime.Tweens.DelayedCall(i * IconIntervalSeconds, () => Fly(icon, scatter), realTime: true).SetTarget(icon);
            }
        }
    }

    /// <summary>Prepares a burst's icons at a world position, inactive and at half size; they become the counter's queue.</summary>
    public void SpawnEffect(Vector3 position)
    {
        var queue = new Queue<SceneObject>(Math.Max(0, maxClone));
        if (Coin is not null)
        {
            for (int i = 0; i < maxClone; i++)
            {
                var icon = CloneIcon(Coin);
                icon.Transform.Position = position;
                icon.SetActive(false);
                icon.Transform.LocalScale = new Vector3(CloneScale);
                queue.Enqueue(icon);
            }
        }
        // Icons left in the old queue stay as inactive children until the scene goes.
        effectQueueCoin.Clear();
        effectQueueCoin = queue;
    }

    private void Fly(SceneObject icon, Vector3 scatter)
    {
        if (icon.IsDestroyed) { _inFlight--; return; }
        icon.Transform.DoMove(scatter, ScatterSeconds).SetRealTime().OnComplete(() => Land(icon));
    }

    private void Land(SceneObject icon)
    {
        if (icon.IsDestroyed || Coin is null || Coin.IsDestroyed) { _inFlight--; return; }
        float d = Runtime.EffectsRandom.Range(minDuration, maxDuration);
        // The growth follows the game's time scale; the flight does not.
        icon.Transform.DoScale(1f, d);
        icon.Transform.DoMove(Coin.Transform.Position, d).SetEase(easeType).SetRealTime()
            .OnComplete(() => Arrive(icon));
    }

    // The icon reaches the counter: it goes, and the counter's own icon takes it in with a little bump.
    private void Arrive(SceneObject icon)
    {
        icon.SetActive(false);
        _inFlight--;
        _landed++;
        if (Coin is null || Coin.IsDestroyed) return;
        var t = Coin.Transform;
        Runtime.Tweens.Kill(t);
        t.LocalScale = new Vector3(LandBump);
        t.DoScale(1f, LandBumpSeconds).SetRealTime();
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

    private static string Format(int value) => Numbers.Shown(value);
}
