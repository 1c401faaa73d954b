namespace Ragfall.Game;

/// <summary>The character template of every outfit, indexed by the outfit's value.</summary>
public static class CharacterTemplates
{
    public static IReadOnlyList<ICharacterTemplate> All { get; } = Array.Empty<ICharacterTemplate>();
}
