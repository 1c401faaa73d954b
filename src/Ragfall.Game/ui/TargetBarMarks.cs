using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The marks on the level's target bar: the target itself a quarter of the way along (the bar
/// fills to four times the target), and a small star at each further star's score, which turns
/// gold with a pop once the fill reaches it.
/// </summary>
public sealed class TargetBarMarks : Behaviour
{
    public const float PopScale = 1.5f;
    public const float PopSeconds = 0.25f;

    /// <summary>The bar's fill, whose amount the marks follow.</summary>
    public Image? fill;

    /// <summary>The star marks, in the order of <see cref="shares"/>.</summary>
    public List<Image> stars = new();

    /// <summary>The share of the bar at which each star mark is reached.</summary>
    public List<float> shares = new();

    public Sprite? litSprite;
    public Sprite? unlitSprite;
    public Color unlitColor = Palette.StarEmpty;

    private bool[] _lit = [];
    // One kept pop per mark, replayed as it lights, so a level's marks make no garbage as they light.
    private Tween?[] _pops = [];

    /// <summary>Whether star mark <paramref name="index"/> has been reached.</summary>
    public bool IsLit(int index) => index >= 0 && index < _lit.Length && _lit[index];

    protected override void Start()
    {
        _lit = new bool[stars.Count];
        _pops = new Tween?[stars.Count];
        for (int i = 0; i < stars.Count; i++) _pops[i] = Pop(stars[i]);
    }

    // Made waiting; it takes its start, the swollen size, the first time it plays.
    private static Tween Pop(Image star) => star.Transform.DoScale(1f, PopSeconds).SetEase(Ease.OutBack).SetAutoKill(false).Pause();

    protected override void Update()
    {
        if (fill is null || _lit.Length != stars.Count) return;
        for (int i = 0; i < stars.Count && i < shares.Count; i++)
        {
            // A hair of slack, so a score of exactly twice the target lights the mark it earns.
            bool lit = fill.FillAmount >= shares[i] - 1e-4f;
            if (lit == _lit[i]) continue;
            _lit[i] = lit;
            var star = stars[i];
            star.Sprite = lit ? litSprite : unlitSprite;
            star.Color = lit ? Color.White : unlitColor;
            if (!lit) continue;
            star.Transform.LocalScale = new Vector3(PopScale);
            if (_pops[i] is not { IsActive: true }) _pops[i] = Pop(star);
            _pops[i]!.Restart();
        }
    }
}
