using System.Collections;
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The game's own consent question, asked once per install before the ad network starts. Yes can
/// be pressed at once, no only after <see cref="NoButtonDelay"/> seconds. The answer goes to the
/// ad network as its consent flag and into the store; then an optional "Thank you", then
/// <see cref="onComplete"/> (exactly once, however fast the player taps) and the popup removes
/// its own object.
/// </summary>
public sealed class PopupGDPR : Behaviour
{
    public const string RateKey = "rate_gdpr";
    public const string ValueKey = "rate_gdpr_value";
    public const string ThanksText = "Thank you";

    /// <summary>Scaled seconds before the no button appears.</summary>
    public const float NoButtonDelay = 10f;

    public const float ScaleSeconds = 0.2f;
    public const float NoticeSlideSeconds = 0.5f;
    public const float NoticeSeconds = 1f;
    public const float NoFadeSeconds = 0.3f;
    public static readonly Vector2 NoticeStart = new(0, -100);

    private readonly LocalAdNetwork? _network;
    private bool _answered;
    private bool _completed;

    /// <summary>A popup with no ad network: the answer is stored, and the missing network is reported.</summary>
    public PopupGDPR() { }

    public PopupGDPR(LocalAdNetwork network) => _network = network ?? throw new ArgumentNullException(nameof(network));

    /// <summary>The question panel; it scales in when the popup opens.</summary>
    public Transform? main;

    /// <summary>The no button, hidden for the first <see cref="NoButtonDelay"/> seconds.</summary>
    public SceneObject? btn_no;

    /// <summary>The thank-you notice, with a label among its children.</summary>
    public RectTransform? notify;

    public bool show_notify_thanks;

    /// <summary>Called once when the popup is done; the ads facade appends the ad network's start to it.</summary>
    public Action? onComplete;

    /// <summary>The player has answered (yes or no); later taps are ignored.</summary>
    public bool Answered => _answered;

    /// <summary>"rate_gdpr": the player has answered in some run. True only when the stored value is exactly 1.</summary>
    public static bool rate_gdpr(IKeyValueStore store) => Stored(store, RateKey);

    public static void rate_gdpr(IKeyValueStore store, bool value) => Store(store, RateKey, value);

    /// <summary>"rate_gdpr_value": the answer, true for yes.</summary>
    public static bool rate_gdpr_value(IKeyValueStore store) => Stored(store, ValueKey);

    public static void rate_gdpr_value(IKeyValueStore store, bool value) => Store(store, ValueKey, value);

    private static bool Stored(IKeyValueStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, 0) == 1;
    }

    private static void Store(IKeyValueStore store, string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, value ? 1 : 0);
    }

    protected override void Awake()
    {
        if (main is not null)
        {
            main.LocalScale = Vector3.Zero;
            main.DoScale(Vector3.One, ScaleSeconds);
        }
        btn_no?.SetActive(false);
        notify?.SceneObject.SetActive(false);
        StartRoutine(OfferNo());
    }

    private IEnumerator OfferNo()
    {
        yield return new WaitForSeconds(NoButtonDelay);
        if (btn_no is null || _answered) yield break;
        btn_no.SetActive(true);
        if (btn_no.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.DoFade(1f, NoFadeSeconds);
        }
    }

    public void OnYes() => Answer(true);

    public void OnNo()
    {
        // The button is not on offer yet: a press (or a call) before it shows does not count.
        if (btn_no is not null && !btn_no.ActiveInHierarchy) return;
        Answer(false);
    }

    private void Answer(bool consent)
    {
        if (_answered)
        {
            Runtime.Log.Debug("PopupGDPR: already answered; this tap is ignored");
            return;
        }
        _answered = true;
        if (_network is null) Runtime.Log.Error("PopupGDPR: there is no ad network to pass the answer to");
        else _network.SetConsent(consent);
        rate_gdpr_value(Runtime.Store, consent);
        ThankYou();
    }

    private void ThankYou()
    {
        rate_gdpr(Runtime.Store, true);
        if (show_notify_thanks && notify is not null)
        {
            notify.SceneObject.SetActive(true);
            notify.LocalScale = Vector3.One;
            notify.DoScale(Vector3.One, ScaleSeconds);
            if (notify.SceneObject.GetComponentInChildren<Label>() is { } text) text.Text = ThanksText;
            notify.AnchoredPosition = NoticeStart;
            notify.DoAnchorPos(Vector2.Zero, NoticeSlideSeconds);
            main?.SceneObject.SetActive(false);
            StartRoutine(CloseAfterNotice());
            return;
        }
        main?.DoScale(Vector3.Zero, ScaleSeconds);
        StartRoutine(CloseAfter(ScaleSeconds));
    }

    private IEnumerator CloseAfterNotice()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        notify!.DoScale(Vector3.Zero, ScaleSeconds);
        yield return CloseAfter(ScaleSeconds);
    }

    private IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Complete();
        Destroy(SceneObject);
    }

    private void Complete()
    {
        if (_completed) return;
        _completed = true;
        try { onComplete?.Invoke(); }
        catch (Exception e) { Runtime.Log.Exception(e, "PopupGDPR: onComplete failed"); }
    }
}
