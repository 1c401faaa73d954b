namespace Ragfall.Engine;

/// <summary>A voice the silent device holds now: how far into its clip it is and whether it is held.</summary>
public readonly record struct SoundingVoice(string ClipName, float Volume, float Pitch, bool Loop, float Position, bool Paused);
