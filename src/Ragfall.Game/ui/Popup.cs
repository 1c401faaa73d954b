using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The base of every full-screen popup: it appears with a quick scale-in of its panel and a
/// click, and closes with a click. The popup on top also answers the keyboard (Esc closes it).
/// </summary>
public abstract class Popup : Behaviour
{
    public const float ShowScale = 0.2f;
    public const float ShowSeconds = 0.2f;

    /// <summary>The panel that scales in.</summary>
    public Transform? main;

    /// <summary>The backdrop that dims the game behind the popup; it fades in to <see cref="DimAlpha"/>.</summary>
    public Image? dim;

    public const float DimAlpha = 0.5f;

    /// <summary>How dark the backdrop gets: <see cref="DimAlpha"/>, or more for a screen that stands over another one.</summary>
    public float dimAlpha = DimAlpha;

    private KeptTween? _panelIn, _dimIn;

    /// <summary>
    /// Makes the screen's moves now, while the scene is built, so that showing it during play
    /// makes no garbage. Showing a screen that was not prepared makes them then; preparing again
    /// only makes what something killed.
    /// </summary>
    public virtual void Prepare()
    {
        if (main is not null) (_panelIn ??= PanelIn(main)).Ready();
        if (dim is not null) (_dimIn ??= DimIn(dim, dimAlpha)).Ready();
        // Its buttons too, which wake only when the screen first shows.
        if (!_buttonsFound)
        {
            _buttonsFound = true;
            SceneObject.CollectInChildren(_buttons, includeInactive: true);
        }
        foreach (var button in _buttons)
            if (!button.IsDestroyed) button.Prepare();
    }

    private readonly List<ButtonEffectLogic> _buttons = new();
    private bool _buttonsFound;

    // Real time, so a popup opened while the game is paused still opens.
    private static KeptTween PanelIn(Transform panel) => new(() => panel.DoScale(Vector3.One, ShowSeconds).SetRealTime());

    private static KeptTween DimIn(Image backdrop, float alpha) => new(() => backdrop.DoFade(alpha, ShowSeconds).SetRealTime());

    public virtual void Show(object? data = null)
    {
        Prepare();
        if (main is not null)
        {
            main.LocalScale = new Vector3(ShowScale);
            _panelIn!.Play();
        }
        if (dim is not null)
        {
            // Playing the fade again takes over from a fade still running.
            dim.Color = dim.Color.WithAlpha(0f);
            _dimIn!.Play();
        }
        ScreenStack.Of(Runtime, ref _screens)?.Opening(this);
        SceneObject.SetActive(true);
        PlayClick();
    }

    public virtual void Hide()
    {
        SceneObject.SetActive(false);
        PlayClick();
    }

    protected static void PlayClick() => SoundControl.instance?.PlayShot(SoundControl.instance.click, 0.5f);

    private ScreenStack? _screens;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.R)
            && !input.GetKeyDown(ReplayKeys.Watch) && !input.GetKeyDown(ReplayKeys.Save)) return;
        if (!IsTopPopup()) return;
        OnKeys(input);
    }

    /// <summary>Answers the keys pressed this frame; by default Esc closes the popup.</summary>
    protected virtual void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Escape)) Hide();
    }

    /// <summary>This popup is showing and nothing is drawn over it: no other popup, no ad or consent form (<see cref="ScreenStack"/>).</summary>
    public bool IsTopPopup()
    {
        if (!IsActiveAndEnabled) return false;
        var screens = ScreenStack.Of(Runtime, ref _screens);
        if (screens is not null) return screens.IsOnTop(this);
        // A popup on its own, outside the game's canvas, answers when nothing covers the window and no later sibling popup is showing.
        if (OverlayScreen.AnyOpen(Runtime)) return false;
        var parent = Transform.Parent;
        if (parent is null) return true;
        for (int i = Transform.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).SceneObject;
            if (other.ActiveInHierarchy && other.GetComponent<Popup>() is not null) return false;
        }
        return true;
    }
}
