using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>A character template made from a look: every instance is a fresh doll from the ragdoll builder.</summary>
public sealed class CharacterTemplate : ICharacterTemplate
{
    public CharacterTemplate(CharacterLook look) => Look = look ?? throw new ArgumentNullException(nameof(look));

    public CharacterLook Look { get; }

    public outfit Outfit => Look.Outfit;

    public SceneObject Instantiate(Runtime runtime, Transform parent) => RagdollBuilder.Build(runtime, parent, Look);

    public SceneObject InstantiateFigure(Runtime runtime, Transform parent, int layer) => RagdollBuilder.BuildFigure(runtime, parent, Look, layer);
}
