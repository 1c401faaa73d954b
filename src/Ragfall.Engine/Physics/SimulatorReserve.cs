using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Ragfall.Engine;

/// <summary>
/// Makes room in the simulator's own pools and tables up front, so a contact that begins during
/// play reuses an arbiter and a table slot instead of allocating them at each new high. The
/// simulator keeps these private; they are reached by name as the shipped version (2.13) has
/// them. A version without one of them only allocates as before; the physics world logs it.
/// </summary>
/// <remarks>
/// Sizing changes no result: pooled arbiters and islands are fully set up when taken, and the
/// tables enumerate in the order entries were made whatever their capacity.
/// </remarks>
internal static class SimulatorReserve
{
    /// <summary>Arbiters (touching shape pairs) a busy level reaches: ten limbs on the floor, the hazards and each other.</summary>
    public const int Arbiters = 1024;

    /// <summary>Islands kept ready; each body can be one.</summary>
    public const int Islands = 256;

    /// <summary>Bodies one island may hold before its set grows.</summary>
    public const int BodiesPerIsland = 64;

    /// <summary>Contacts one static body may have before its sets grow: the floor under a tumbling doll has the most.</summary>
    public const int ContactsPerStaticBody = 32;

    /// <summary>Contacts and joints one moving body may have before its sets grow: a limb touches a few things at once.</summary>
    public const int ContactsPerMovingBody = 8;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? IslandTable = typeof(World).GetField("handleToIsland", Private);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConstraints = typeof(RigidBody).GetField("InternalConstraints", Private);

    /// <summary>Fills the world's pools and sizes its tables; false when a piece is not where 2.13 keeps it.</summary>
    public static bool ForWorld(World world)
    {
        bool all = true;
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(Arbiters);
            while (arbiters.Count < Arbiters) arbiters.Push(new Arbiter());
        }
        else all = false;

        if (IslandPool?.GetValue(world) is Stack<Island> islands && IslandBodies is not null)
        {
            islands.EnsureCapacity(Islands);
            while (islands.Count < Islands)
            {
                var island = new Island();
                EnsureCapacity(IslandBodies.GetValue(island), BodiesPerIsland);
                islands.Push(island);
            }
        }
        else all = false;

        all &= SizeShards(ArbiterTable?.GetValue(world), Arbiters);
        all &= EnsureCapacity(IslandTable?.GetValue(world), Islands);
        return all;
    }

    /// <summary>Sizes a new body's contact and joint sets; false when they are not where 2.13 keeps them.</summary>
    public static bool ForBody(RigidBody body, bool isStatic)
    {
        int room = isStatic ? ContactsPerStaticBody : ContactsPerMovingBody;
        bool all = EnsureCapacity(BodyConnections?.GetValue(body), room);
        all &= EnsureCapacity(BodyContacts?.GetValue(body), room);
        all &= EnsureCapacity(BodyConstraints?.GetValue(body), isStatic ? 1 : room / 2);
        return all;
    }

    // The arbiter table is split in shards (an array of dictionaries); each gets its share.
    private static bool SizeShards(object? table, int total)
    {
        if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is not Array shards || shards.Length == 0) return false;
        bool all = true;
        foreach (var shard in shards) all &= EnsureCapacity(shard, total / shards.Length + 16);
        return all;
    }

    // List, HashSet and Dictionary all have EnsureCapacity(int); the simulator's element types are its own.
    private static bool EnsureCapacity(object? collection, int capacity)
    {
        var method = collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Public | BindingFlags.Instance, [typeof(int)]);
        if (method is null) return false;
        method.Invoke(collection, [capacity]);
        return true;
    }
}
