namespace Ragfall.Engine;

/// <summary>A play request the silent device received, with the device time it came at.</summary>
public readonly record struct PlayedSound(string ClipName, float Volume, float Pitch, bool Loop, double At);
