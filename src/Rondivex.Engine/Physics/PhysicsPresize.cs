using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Rondivex.Engine;

/// <summary>
/// Room the physics library would otherwise make during play, made when the world and its bodies are made
/// (scene loads) instead. The library makes each body's set of contacts and list of connected bodies at the
/// body's first contact (about 110 and 56 bytes for every platform the ball reached), and a new contact object
/// whenever more contacts touch at once than ever before. Only room changes, never an order the solver sees.
/// Reaches fields of the library's (version pinned in Directory.Packages.props): were one renamed, making a
/// world or body would throw, so every physics test would fail at once.
/// </summary>
internal static class PhysicsPresize
{
    const int ContactRoom = 8, ConnectionRoom = 4, SpareContacts = 256;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);

    public static void Apply(RigidBody body)
    {
        Contacts(body).EnsureCapacity(ContactRoom);
        Connections(body).EnsureCapacity(ConnectionRoom);
    }

    public static void Apply(World world)
    {
        var pool = ArbiterPool(world);
        while (pool.Count < SpareContacts) pool.Push(new Arbiter());
    }
}
