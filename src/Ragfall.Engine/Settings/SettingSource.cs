namespace Ragfall.Engine;

/// <summary>Where the value a setting has in this run came from.</summary>
public enum SettingSource
{
    /// <summary>The file does not name the setting (or there is no usable file): the default.</summary>
    Default,

    /// <summary>The file's value.</summary>
    File,

    /// <summary>The file's value is of the wrong kind or out of range, so the default is used.</summary>
    Refused,
}
