namespace Ragfall.Engine;

/// <summary>
/// One setting as the game read it: its name, default, what it accepts and the value in use.
/// <see cref="Default"/> and <see cref="Value"/> are a bool, an int, a float or a string.
/// </summary>
public sealed record SettingEntry(string Name, object Default, object Value, string Allowed, SettingSource Source, string? Problem = null);
