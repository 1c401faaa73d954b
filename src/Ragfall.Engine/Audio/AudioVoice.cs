namespace Ragfall.Engine;

/// <summary>
/// One playing sound on an audio device. A handle stays safe to use after its sound ended or
/// its voice was taken by a newer sound: calls on it then do nothing.
/// </summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None = default;
    public bool IsNone => Id == 0;
}
