namespace Ragfall.Game.Tests.Fuzz;

/// <summary>The ways <see cref="JsonMutation"/> damages a JSON file.</summary>
public enum MutationKind
{
    /// <summary>One byte set to another value.</summary>
    FlipByte,

    /// <summary>The file cut short.</summary>
    Truncate,

    /// <summary>Bytes that are not UTF-8 (or a lone surrogate escape) put in.</summary>
    InsertBadText,

    /// <summary>A key the files use put again at the start of an object.</summary>
    DuplicateKey,

    /// <summary>A value swapped for one of another type, a huge or tiny number, a NaN-like string.</summary>
    ReplaceValue,

    /// <summary>A value wrapped in deep arrays or objects.</summary>
    Nest,

    /// <summary>The first item of a list repeated many times.</summary>
    RepeatItem,
}
