using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Takes the shop cards' portraits: one still picture per outfit, drawn once and kept. It builds
/// one outfit's figure in front of its camera, waits until the host has drawn it, then takes it
/// down and goes on to the next: one small drawing a frame, and no figure kept.
/// </summary>
public sealed class PortraitStudio : Behaviour
{
    /// <summary>The character templates, one per outfit in the enumeration's order.</summary>
    public IReadOnlyList<ICharacterTemplate> templates = CharacterTemplates.All;

    /// <summary>One still picture per outfit, in the same order.</summary>
    public List<RenderTarget> portraits = new();

    public Camera? camera;

    /// <summary>The layer the figures are built on, the one the camera sees.</summary>
    public int layer;

    /// <summary>How far round the sitter turns: the same three-quarter view as the stage.</summary>
    public float angle = PreviewStage.FirstAngle;

    private readonly Queue<int> _waiting = new();
    private SceneObject? _sitter;
    private int _drawCountBefore;

    /// <summary>The outfit in front of the camera now, or -1.</summary>
    public int Sitting { get; private set; } = -1;

    /// <summary>Whether every portrait asked for has been drawn.</summary>
    public bool Done => Sitting < 0 && _waiting.Count == 0;

    /// <summary>Asks for every portrait that has not been drawn yet.</summary>
    public void TakeMissing()
    {
        for (int i = 0; i < portraits.Count; i++)
            if (portraits[i].DrawCount == 0 && i != Sitting && !_waiting.Contains(i)) _waiting.Enqueue(i);
        if (Sitting < 0) Next();
    }

    protected override void Update()
    {
        if (Sitting < 0) return;
        // The host draws after the frame; until it has, the sitter stays in front of the camera.
        if (portraits[Sitting].DrawCount == _drawCountBefore) return;
        if (_sitter is not null) Runtime.Destroy(_sitter);
        _sitter = null;
        Sitting = -1;
        Next();
    }

    private void Next()
    {
        if (camera is null) return;
        if (_waiting.Count == 0)
        {
            camera.Enabled = false;
            return;
        }
        Sitting = _waiting.Dequeue();
        _sitter = templates[Sitting].InstantiateFigure(Runtime, Transform, layer);
        _sitter.Transform.LocalRotation = Mathx.Euler(new Vector3(0, angle, 0));
        var portrait = portraits[Sitting];
        _drawCountBefore = portrait.DrawCount;
        portrait.Refresh();
        camera.TargetTexture = portrait;
        camera.Enabled = true;
    }
}
