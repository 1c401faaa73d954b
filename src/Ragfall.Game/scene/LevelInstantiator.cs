using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Turns a level template into scene objects: a root holding one child per solid box and a
/// "spawn" marker where the doll stands. What a box looks like and how it collides is added by
/// the caller, so this stays free of drawing and physics.
/// </summary>
public static class LevelInstantiator
{
    public const string SpawnName = "spawn";

    /// <param name="addBoxParts">adds the mesh, material and collider of one solid box to its object</param>
    public static SceneObject Instantiate(Runtime runtime, LevelData data, Action<SceneObject, LevelBox> addBoxParts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(addBoxParts);

        var root = new SceneObject(runtime, data.name);
        var solids = data.level.Solids();
        for (int i = 0; i < solids.Count; i++)
        {
            var box = solids[i];
            var obj = new SceneObject(runtime, $"solid {i}", root.Transform);
            obj.Transform.LocalPosition = box.Position;
            obj.Transform.LocalRotation = box.Rotation;
            addBoxParts(obj, box);
        }

        var spawn = new SceneObject(runtime, SpawnName, root.Transform);
        spawn.Transform.LocalPosition = data.level.Spawn.Position;
        spawn.Transform.LocalRotation = Mathx.Euler(0, data.level.Spawn.Yaw, 0);
        return root;
    }
}
