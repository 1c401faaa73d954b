namespace Ragfall.Engine;

/// <summary>A named state of an animator: the clip it plays, whether it loops, and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, bool loop)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Track targets, found when the state starts playing.</summary>
    internal Transform?[] Targets { get; set; } = [];
}
