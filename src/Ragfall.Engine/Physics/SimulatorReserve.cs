using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;

namespace Ragfall.Engine;

/// <summary>
/// Makes room in the simulator's own pools and tables up front, so a contact that begins during
/// play reuses an arbiter and a table slot instead of allocating them at each new high. The
/// simulator keeps these private; they are reached by name as the shipped version (2.13) has
/// them. A version without one of them only allocates as before; the physics world logs it.
/// Every member is named with its type spelled out, so a trimmed, ahead-of-time compiled build
/// keeps them too.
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

    /// <summary>
    /// Room in the step's own work lists (contacts sorted for solving, the pairs a fast body may
    /// sweep into, arbiters made and dropped, island ranges, the broad phase's moved bodies and
    /// free tree nodes), which otherwise grow to each new high as a doll tumbles through a level.
    /// </summary>
    public const int StepLists = 256;

    /// <summary>Shapes of fast bodies the sweep may test in one step (a doll's limbs, with room), each with its query kept ready.</summary>
    public const int SweptShapes = 32;

    /// <summary>Hits one swept shape may find in a step before its list grows.</summary>
    public const int HitsPerSweptShape = 16;

    /// <summary>Bodies one island may hold before its set grows.</summary>
    public const int BodiesPerIsland = 64;

    /// <summary>Contacts one static body may have before its sets grow: the floor under a tumbling doll has the most.</summary>
    public const int ContactsPerStaticBody = 32;

    /// <summary>Contacts and joints one moving body may have before its sets grow: a limb touches a few things at once, a shard in a heap of them more.</summary>
    public const int ContactsPerMovingBody = 16;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? IslandTable = typeof(World).GetField("handleToIsland", Private);
    private static readonly FieldInfo? SweepPairs = typeof(World).GetField("ccdPairs", Private);
    private static readonly FieldInfo? DispatchArbiters = typeof(World).GetField("dispatchArbiters", Private);
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);
    // The step lists below are of types internal to the simulator: named here, so the trimmer sees them.
    private static readonly FieldInfo? SortedContacts = typeof(World).GetField("sortedContacts", Private);
    private static readonly MethodInfo? SortedContactsRoom = Type.GetType(
        "System.Collections.Generic.List`1[[Jitter2.World+ContactEntry, Jitter2]]")?.GetMethod("EnsureCapacity", [typeof(int)]);
    // The joints sorted for solving: empty while a doll sleeps before its push, full the step it wakes.
    private static readonly FieldInfo? SortedJoints = typeof(World).GetField("sortedConstraints", Private);
    private static readonly MethodInfo? SortedJointsRoom = Type.GetType(
        "System.Collections.Generic.List`1[[Jitter2.World+ConstraintEntry, Jitter2]]")?.GetMethod("EnsureCapacity", [typeof(int)]);
    private static readonly FieldInfo? SortedSmallJoints = typeof(World).GetField("sortedSmallConstraints", Private);
    private static readonly MethodInfo? SortedSmallJointsRoom = Type.GetType(
        "System.Collections.Generic.List`1[[Jitter2.World+SmallConstraintEntry, Jitter2]]")?.GetMethod("EnsureCapacity", [typeof(int)]);
    private static readonly FieldInfo? IslandRanges = typeof(World).GetField("islandRanges", Private);
    private static readonly MethodInfo? IslandRangesRoom = Type.GetType(
        "System.Collections.Generic.List`1[[Jitter2.World+IslandRange, Jitter2]]")?.GetMethod("EnsureCapacity", [typeof(int)]);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Private);
    private static readonly FieldInfo? BrokenArbitersItems = Type.GetType(
        "Jitter2.DataStructures.SlimBag`1[[Jitter2.Unmanaged.JHandle`1[[Jitter2.Dynamics.ContactData, Jitter2]], Jitter2]], Jitter2")
        ?.GetField("array", Private);
    private static readonly FieldInfo? DeferredArbiters = typeof(World).GetField("deferredArbiters", Private);
    private static readonly FieldInfo? DeferredArbitersItems = Type.GetType(
        "Jitter2.DataStructures.SlimBag`1[[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")?.GetField("array", Private);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Private);
    private static readonly FieldInfo? MovedProxiesItems = Type.GetType(
        "Jitter2.DataStructures.SlimBag`1[[Jitter2.Collision.IDynamicTreeProxy, Jitter2]], Jitter2")?.GetField("array", Private);
    // The sweep's queries, one per swept shape, are made the first time that many shapes sweep, and
    // each one's hit list grows at its first hits: both are made here instead. Their types are
    // internal to the simulator: named here, so the trimmer sees them.
    private static readonly FieldInfo? SweepQueries = typeof(World).GetField("ccdQueries", Private);
    // The fast bodies the sweep follows: a push or a fall makes a doll's limbs fast at once.
    private static readonly FieldInfo? SweptBodies = typeof(World).GetField("ccdBodies", Private);
    private static readonly FieldInfo? SweptBodySet = typeof(World).GetField("ccdBodySet", Private);
    private static readonly FieldInfo? SweptContacts = typeof(World).GetField("ccdContacts", Private);
    // Arbiters whose contact ended mid-step, and islands going to sleep, wait in these until the step's end.
    private static readonly FieldInfo? RetiredArbiters = typeof(World).GetField("retiredArbiters", Private);
    private static readonly FieldInfo? SleepingIslands = typeof(World).GetField("inactivateIslands", Private);
    private static readonly FieldInfo? SweepShapes = typeof(World).GetField("ccdShapes", Private);
    private static readonly ConstructorInfo? SweepQuery = Type.GetType("Jitter2.World+CcdQuery, Jitter2")
        ?.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, [typeof(World)]);
    private static readonly FieldInfo? SweepQueryHits = Type.GetType("Jitter2.World+CcdQuery, Jitter2")?.GetField("Hits");
    private static readonly MethodInfo? SweepHitsRoom = Type.GetType(
        "System.Collections.Generic.List`1[[Jitter2.World+CcdHit, Jitter2]]")?.GetMethod("EnsureCapacity", [typeof(int)]);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConstraints = typeof(RigidBody).GetField("InternalConstraints", Private);
    // The arbiter table's type is internal to the simulator: named here, so the trimmer sees it.
    private static readonly FieldInfo? ArbiterShards = Type.GetType(
        "Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")
        ?.GetField("dictionaries", Private);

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
        all &= Invoke(SortedContactsRoom, SortedContacts?.GetValue(world), Arbiters);
        all &= EnsureCapacity(SweepPairs?.GetValue(world), StepLists);
        all &= Invoke(IslandRangesRoom, IslandRanges?.GetValue(world), StepLists);
        all &= Invoke(SortedJointsRoom, SortedJoints?.GetValue(world), StepLists);
        all &= Invoke(SortedSmallJointsRoom, SortedSmallJoints?.GetValue(world), StepLists);
        all &= SizeBag(BrokenArbitersItems, BrokenArbiters?.GetValue(world), StepLists);
        all &= EnsureCapacity(DispatchArbiters?.GetValue(world), StepLists);
        all &= SizeBag(DeferredArbitersItems, DeferredArbiters?.GetValue(world), StepLists);
        all &= SizeBag(MovedProxiesItems, MovedProxies?.GetValue(world.DynamicTree), StepLists);
        all &= EnsureCapacity(FreeNodes?.GetValue(world.DynamicTree), StepLists);
        all &= SizeSweep(world);
        all &= EnsureCapacity(SweptBodies?.GetValue(world), SweptShapes);
        all &= EnsureCapacity(SweptBodySet?.GetValue(world), SweptShapes);
        all &= EnsureCapacity(SweptContacts?.GetValue(world), StepLists);
        all &= EnsureCapacity(RetiredArbiters?.GetValue(world), StepLists);
        all &= EnsureCapacity(SleepingIslands?.GetValue(world), Islands);
        return all;
    }

    // A made query is what the sweep would make: it sets each one's shape and clears its hits before use.
    private static bool SizeSweep(World world)
    {
        if (SweepQueries?.GetValue(world) is not System.Collections.IList queries || SweepQuery is null || SweepQueryHits is null || SweepHitsRoom is null) return false;
        if (SweepShapes?.GetValue(world) is not List<RigidBodyShape> shapes) return false;
        shapes.EnsureCapacity(SweptShapes);
        while (queries.Count < SweptShapes) queries.Add(SweepQuery.Invoke([world]));
        foreach (var query in queries) Invoke(SweepHitsRoom, SweepQueryHits.GetValue(query), HitsPerSweptShape);
        return true;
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
        if (table is null || ArbiterShards?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards || shards.Length == 0) return false;
        foreach (var shard in shards) shard.EnsureCapacity(total / shards.Length + 16);
        return true;
    }

    // The simulator's bag keeps its items in an array it doubles when full; its array is swapped for a larger one.
    private static bool SizeBag(FieldInfo? items, object? bag, int capacity)
    {
        if (items is null || bag is null || items.GetValue(bag) is not Array array) return false;
        if (array.Length >= capacity) return true;
        var larger = Array.CreateInstanceFromArrayType(array.GetType(), capacity);
        Array.Copy(array, larger, array.Length);
        items.SetValue(bag, larger);
        return true;
    }

    private static bool Invoke(MethodInfo? ensureCapacity, object? collection, int capacity)
    {
        if (ensureCapacity is null || collection is null) return false;
        ensureCapacity.Invoke(collection, [capacity]);
        return true;
    }

    // The collections the simulator keeps these in, as 2.13 has them; any other is left as it is.
    private static bool EnsureCapacity(object? collection, int capacity)
    {
        switch (collection)
        {
            case List<RigidBody> bodies: bodies.EnsureCapacity(capacity); return true;
            case HashSet<RigidBody> bodies: bodies.EnsureCapacity(capacity); return true;
            case HashSet<Arbiter> contacts: contacts.EnsureCapacity(capacity); return true;
            case HashSet<Constraint> constraints: constraints.EnsureCapacity(capacity); return true;
            case Dictionary<int, int> handles: handles.EnsureCapacity(capacity); return true;
            case Dictionary<ArbiterKey, Arbiter> pairs: pairs.EnsureCapacity(capacity); return true;
            case List<Arbiter> arbiters: arbiters.EnsureCapacity(capacity); return true;
            case Stack<int> nodes: nodes.EnsureCapacity(capacity); return true;
            case Stack<(Island, bool)> islands: islands.EnsureCapacity(capacity); return true;
            default: return false;
        }
    }
}
