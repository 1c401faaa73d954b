/*
 * Turns a LevelCar record into a small scene tree: a holder at the start point, with the route
 * markers and the vehicle beneath it. The Car component sits on the holder and is handed both;
 * when it starts, it detaches the vehicle, collects the markers' world positions and switches the
 * markers off. The route and the vehicle must therefore be complete before Car starts. CarWheels
 * sits on the vehicle itself and rolls the wheels as the vehicle moves.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a car on its route: the car object with its body, cabin, lights and wheels, and the hidden waypoint markers.</summary>
public static class CarBuilder
{
    private static readonly Vector3 BodySize = new(1.6f, 0.6f, 2.8f);
    private const float WheelRadius = 0.3f;

    private static readonly Color Window = Color.FromHex("#BFE6FF");
    private static readonly Color Headlight = Color.FromHex("#FFF6C2");

    /// <summary>Light metal hubs in the dark wheels, as the fans' blades.</summary>
    private static readonly Color Hub = Palette.FanBlades;

    /// <summary>
    /// The path needs at least one point, since Path[0] is read to aim the vehicle;
    /// HazardFields.Points reports an empty list as an error.
    /// </summary>
    public static Car Build(Runtime runtime, LevelCar data, Transform parent)
    {
        var holder = new SceneObject(runtime, "car", parent);
        holder.Transform.LocalPosition = data.Start;

        var route = new SceneObject(runtime, "route", holder.Transform);
        for (int i = 0; i < data.Path.Count; i++)
        {
            var marker = new SceneObject(runtime, "waypoint " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), route.Transform);
            // Path points are in the level root's space, not relative to the start, so the world
            // position is set. With an unmoved root, start (5, 0, 0) and point (8, 0, 0), the
            // marker ends up 3 from the holder, where a local position would put it at 13.
            marker.Transform.Position = parent.TransformPoint(data.Path[i]);
        }

        // The clamp keeps an out-of-range colour index in a record from overrunning the palette.
        var vehicle = Vehicle(runtime, holder.Transform, Palette.CarBodies[Math.Clamp(data.Color, 0, Palette.CarBodies.Count - 1)]);
        // Face the first leg from the start, so the car does not turn on its first frame.
        var first = parent.TransformPoint(data.Path[0]) - holder.Transform.Position;
        // A first point on top of the start gives no direction to look along, so within about
        // 0.001 units the vehicle keeps its rotation.
        if (first.LengthSquared() > 1e-6f) vehicle.Transform.Rotation = Mathx.LookRotation(first);

        var car = holder.AddComponent<Car>();
        car.car = vehicle.Transform;
        car.path = route.Transform;
        car.loop = data.Loop;
        car.close_path = data.ClosePath;
        car.speed = data.Speed;
        car.delay = data.Delay;
        return car;
    }

    /// <summary>The moving car; its origin is the ground under its middle, its front toward -Z.</summary>
    private static SceneObject Vehicle(Runtime runtime, Transform holder, Color paint)
    {
        var vehicle = new SceneObject(runtime, "vehicle", holder);
        var body = vehicle.AddComponent<Rigidbody>();
        // The drive places the car through its transform; being kinematic, it is not pushed off
        // the route by what it hits.
        body.IsKinematic = true;
        body.Mass = 50f;
        var shape = vehicle.AddComponent<BoxCollider>();
        shape.Size = new Vector3(BodySize.X, 1.3f, BodySize.Z);
        // With a height of 1.3 the box spans 0.1 to 1.4 above the ground, so its underside stays
        // clear of the road.
        shape.Center = new Vector3(0, 0.75f, 0);

        // The middle of the body when its underside is level with the wheel centres: 0.3 + 0.3 =
        // 0.6.
        float bodyY = WheelRadius + BodySize.Y / 2;
        MeshParts.Part(vehicle.Transform, "body", Mesh.Box(BodySize), paint, new Vector3(0, bodyY, 0));
        MeshParts.Part(vehicle.Transform, "cabin", Mesh.Box(1.3f, 0.55f, 1.4f), paint, new Vector3(0, bodyY + 0.55f, 0.25f));
        // Slightly wider than the cabin, 1.34 against 1.3, so the glass shows 0.02 proud on each
        // side instead of being hidden inside.
        MeshParts.Part(vehicle.Transform, "windows", Mesh.Box(1.34f, 0.36f, 1.2f), Window, new Vector3(0, bodyY + 0.58f, 0.25f));
        MeshParts.Part(vehicle.Transform, "windscreen", Mesh.Box(1.1f, 0.38f, 0.05f), Window, new Vector3(0, bodyY + 0.58f, -0.46f));
        for (int side = -1; side <= 1; side += 2)
        {
            var head = MeshParts.Part(vehicle.Transform, "headlight", Mesh.Box(0.3f, 0.16f, 0.06f), Headlight, new Vector3(side * 0.5f, bodyY + 0.08f, -BodySize.Z / 2 - 0.02f));
            head.Material.Emissive = true;
            var tail = MeshParts.Part(vehicle.Transform, "tail light", Mesh.Box(0.26f, 0.14f, 0.06f), Palette.Failure, new Vector3(side * 0.55f, bodyY + 0.08f, BodySize.Z / 2 + 0.02f));
            tail.Material.Emissive = true;
        }

        var wheels = new Transform[4];
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
        for (int z = -1; z <= 1; z += 2)
        {
            // The 90 degree roll lays the cylinder's axis across the car. CarWheels overwrites
            // this rotation, so it has to repeat the same 90.
            var wheel = MeshParts.Part(vehicle.Transform, "wheel", Mesh.Cylinder(WheelRadius, 0.28f), Palette.Ink,
                new Vector3(x * (BodySize.X / 2 - 0.05f), WheelRadius, z * (BodySize.Z / 2 - 0.6f)), Mathx.Euler(0, 0, 90));
            MeshParts.Part(wheel.Transform, "hub", Mesh.Cylinder(WheelRadius * 0.45f, 0.3f), Hub, Vector3.Zero);
            wheels[k++] = wheel.Transform;
        }
        // This belongs on the vehicle, not the holder: it measures its own object's movement, and
        // the drive does not move the holder.
        var roll = vehicle.AddComponent<CarWheels>();
        roll.radius = WheelRadius;
        roll.wheels = wheels;
        return vehicle;
    }
}
