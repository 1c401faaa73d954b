/*
 * Builds a fan from the ground up: a solid housing, blades just above it, and an "air" object that
 * holds all of the column. The trigger box and FanCollision share that object, so bodies inside
 * the box reach its OnTriggerStay and are pushed up with the level's force. AirStreaks on the same
 * object moves the streaks made here. Build returns the FanCollision as the hazard's component.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a fan: a round housing with spinning blades and the air column above it, a trigger that blows bodies up.</summary>
public static class FanBuilder
{
    private const float HousingHeight = 0.5f;
    private const int StreakCount = 9;

    /// <summary>The air column: white, faint enough to see the level through it.</summary>
    private static readonly Color Air = Color.White.WithAlpha(0.12f);

    public static FanCollision Build(Runtime runtime, LevelFan data, Transform parent)
    {
        var fan = new SceneObject(runtime, "fan", parent);
        fan.Transform.LocalPosition = data.Position;
        float r = data.Size / 2;

        var housing = MeshParts.Part(fan.Transform, "housing", Mesh.Cylinder(r, HousingHeight), Palette.FanHousing, new Vector3(0, HousingHeight / 2, 0));
        housing.AddComponent<BoxCollider>().Size = new Vector3(data.Size * 0.9f, HousingHeight, data.Size * 0.9f);
        MeshParts.Part(fan.Transform, "rim", Mesh.Cylinder(r * 1.04f, 0.08f), Palette.Ink, new Vector3(0, HousingHeight, 0));

        var blades = new SceneObject(runtime, "blades", fan.Transform);
        // The hub is 0.12 high and centred here, so the 0.06 rests its underside on the housing.
        blades.Transform.LocalPosition = new Vector3(0, HousingHeight + 0.06f, 0);
        blades.AddComponent<FanSpin>();
        MeshParts.Part(blades.Transform, "hub", Mesh.Cylinder(r * 0.18f, 0.12f), Palette.FanHousing, Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            // An empty pivot on the fan's axis: turning it by 0, 90, 180 and 270 degrees carries
            // its offset blade round to each quarter. The blade reaches from 0.125 r to 0.875 r,
            // so its root lies inside the hub of 0.18 r.
            var arm = new SceneObject(runtime, "blade", blades.Transform);
            arm.Transform.LocalRotation = Mathx.Euler(0, i * 90f, 0);
            MeshParts.Part(arm.Transform, "blade", Mesh.Box(r * 0.75f, 0.04f, r * 0.3f), Palette.FanBlades,
                new Vector3(r * 0.5f, 0, 0), Mathx.Euler(18f, 0, 0));
        }

        var air = new SceneObject(runtime, "air", fan.Transform);
        air.Transform.LocalPosition = new Vector3(0, HousingHeight, 0);
        var column = air.AddComponent<BoxCollider>();
        column.Size = new Vector3(data.Size, data.Height, data.Size);
        // A box is centred on its object, so it is raised by half its height to stand on the
        // housing instead of sinking through it.
        column.Center = new Vector3(0, data.Height / 2, 0);
        // As a trigger the column lets bodies pass and reports them; a solid box would hold them
        // out.
        column.IsTrigger = true;
        var blow = air.AddComponent<FanCollision>();
        blow.force = data.Force;

        var haze = MeshParts.Part(air.Transform, "haze", Mesh.Cylinder(r * 0.95f, data.Height), Air, new Vector3(0, data.Height / 2, 0));
        haze.CastShadows = false;
        haze.ReceiveShadows = false;

        var streaks = new MeshRenderer[StreakCount];
        for (int i = 0; i < StreakCount; i++)
        {
            // Spread over the column's disc on a sunflower spiral, so no two line up.
            float a = i * 2.39996f;
            // The square root spreads the streaks evenly by area, where a plain fraction would
            // crowd the middle. The first lies at about 0.18 r and the last at about 0.73 r,
            // inside the haze.
            float d = r * 0.75f * MathF.Sqrt((i + 0.5f) / StreakCount);
            // The length is 18% of the column, capped at 0.8 from a height of about 4.4 up. Y
            // starts at 0 because AirStreaks sets it, keeping the X and Z given here.
            var streak = MeshParts.Part(air.Transform, "streak", Mesh.Box(0.05f, MathF.Min(0.8f, data.Height * 0.18f), 0.05f), AirStreaks.Colour,
                new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d));
            streak.Material.Emissive = true;
            streak.CastShadows = false;
            streaks[i] = streak;
        }
        var rise = air.AddComponent<AirStreaks>();
        // Must match the column's height, as AirStreaks places each streak at a fraction of it.
        // The speed stays at its default of 4, so a column 5 high is crossed in 1.25 seconds.
        rise.height = data.Height;
        rise.streaks = streaks;
        return blow;
    }
}
