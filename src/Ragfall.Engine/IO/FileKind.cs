namespace Ragfall.Engine;

/// <summary>What a path names, as far as reading it as a text file is concerned.</summary>
public enum FileKind
{
    /// <summary>The platform gave no answer; the read relies on its size limit alone.</summary>
    Unknown,
    Missing,
    Regular,
    Folder,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
}
