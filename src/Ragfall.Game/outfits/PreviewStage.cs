using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A turntable filmed by a camera into a live picture: the large preview of a screen. It shows one
/// outfit's figure at a time, turning slowly, and draws only while awake. Each figure is built from
/// the outfit's character template the first time it is shown and kept for the scene.
/// </summary>
public sealed class PreviewStage : Behaviour
{
    /// <summary>Degrees a second; a slow turn shows the outfit from every side.</summary>
    public const float TurnSpeed = 40f;

    /// <summary>How far round a figure stands when first shown: a three-quarter view.</summary>
    public const float FirstAngle = 25f;

    /// <summary>The character templates, one per outfit in the enumeration's order.</summary>
    public IReadOnlyList<ICharacterTemplate> templates = CharacterTemplates.All;

    /// <summary>What the figures stand on; it turns with them.</summary>
    public Transform? turntable;

    /// <summary>The layer the figures are built on, the one the stage's camera sees.</summary>
    public int layer;

    /// <summary>The picture the stage's camera draws into.</summary>
    public RenderTarget? target;

    private SceneObject?[] _figures = [];

    /// <summary>The figures built so far, one slot per outfit.</summary>
    public IReadOnlyList<SceneObject?> figures => _figures;

    /// <summary>The outfit on show; -1 before the first.</summary>
    public int Showing { get; private set; } = -1;

    /// <summary>Shows only <paramref name="o"/>'s figure, turned to face the viewer three-quarters on.</summary>
    public void Show(outfit o)
    {
        int index = (int)o;
        if (index < 0 || index >= templates.Count) throw new ArgumentOutOfRangeException(nameof(o), o, $"the stage has {templates.Count} outfits");
        if (_figures.Length != templates.Count) Array.Resize(ref _figures, templates.Count);
        var parent = turntable ?? Transform;
        _figures[index] ??= templates[index].InstantiateFigure(Runtime, parent, layer);
        for (int i = 0; i < _figures.Length; i++) _figures[i]?.SetActive(i == index);
        if (Showing != index && turntable is not null) turntable.LocalRotation = Mathx.Euler(new Vector3(0, FirstAngle, 0));
        Showing = index;
    }

    protected override void OnEnable()
    {
        if (target is not null) target.Live = true;
    }

    protected override void OnDisable()
    {
        if (target is not null) target.Live = false;
    }

    protected override void Update()
    {
        // Real time: the stage keeps turning over a paused game.
        if (turntable is not null)
            turntable.LocalRotation = Mathx.Euler(new Vector3(0, TurnSpeed * Time.UnscaledDeltaTime, 0)) * turntable.LocalRotation;
    }
}
