using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The base of every full-screen popup: shown with optional data, hidden again.</summary>
public abstract class Popup : Behaviour
{
    public virtual void Show(object? data = null) => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
