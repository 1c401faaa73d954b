using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Thin white streaks that rise through a fan's air column, fading in at the bottom and out at the top.</summary>
public sealed class AirStreaks : Behaviour
{
    public float height = 5f;
    public float speed = 4f;

    /// <summary>A streak at its brightest, half way up.</summary>
    public static readonly Color Colour = Color.White.WithAlpha(0.55f);
    public MeshRenderer[] streaks = [];

    private float[] _phase = [];

    protected override void Start()
    {
        _phase = new float[streaks.Length];
        for (int i = 0; i < _phase.Length; i++) _phase[i] = Runtime.EffectsRandom.Value;
    }

    protected override void Update()
    {
        float step = speed * Time.DeltaTime / height;
        for (int i = 0; i < streaks.Length; i++)
        {
            float p = (_phase[i] + step) % 1f;
            _phase[i] = p;
            var t = streaks[i].Transform;
            t.LocalPosition = t.LocalPosition with { Y = p * height };
            float fade = MathF.Min(1f, MathF.Min(p, 1f - p) * 5f);
            streaks[i].Material.Color = Colour.WithAlpha(Colour.A * fade);
        }
    }
}
