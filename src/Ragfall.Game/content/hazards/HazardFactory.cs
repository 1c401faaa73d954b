using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Puts one hazard of a level file into the scene under the level's root.</summary>
public static class HazardFactory
{
    /// <summary>The hazard's component (its object is a new child of <paramref name="levelRoot"/>).</summary>
    public static Component Create(Runtime runtime, LevelHazard hazard, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(hazard);
        ArgumentNullException.ThrowIfNull(levelRoot);
        return hazard switch
        {
            LevelGlass g => GlassBuilder.Build(runtime, g, levelRoot),
            LevelLaser l => LaserBuilder.Build(runtime, l, levelRoot),
            LevelHammer h => HammerBuilder.Build(runtime, h, levelRoot),
            LevelTnt t => TntBuilder.Build(runtime, t, levelRoot),
            LevelCar c => CarBuilder.Build(runtime, c, levelRoot),
            LevelFan f => FanBuilder.Build(runtime, f, levelRoot),
            LevelBouncePad p => BouncePadBuilder.Build(runtime, p, levelRoot),
            LevelStar s => StarBuilder.Build(runtime, levelRoot.TransformPoint(s.Position), levelRoot),
            _ => throw new ArgumentException($"no builder for hazard type '{hazard.Type}'", nameof(hazard)),
        };
    }
}
