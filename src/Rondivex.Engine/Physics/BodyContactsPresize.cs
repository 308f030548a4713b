using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Rondivex.Engine;

/// <summary>
/// The physics library makes each body's set of touching contacts on the body's first contact, so a ball
/// rolling onto platform after platform allocated about 110 bytes at every new one. Bodies get that set at
/// their creation instead (a scene load), sized for a few contacts; it keeps its room when contacts end.
/// Reaches a field of the library's (version pinned in Directory.Packages.props): were it renamed, creating any
/// body would throw, so every physics test would fail at once. Only the room changes, not the contacts' order.
/// </summary>
internal static class BodyContactsPresize
{
    const int Room = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    public static void Apply(RigidBody body) => Contacts(body).EnsureCapacity(Room);
}
