/*
 * Hands one contact or trigger report to the components that listen for it. Deliver runs the
 * report once from each side, and DeliverTo checks the hook masks of the object and then of each
 * component before calling it. Both passes refill the same scratch list, so the caller must not be
 * using it during delivery.
 */
using System.Numerics;

namespace Rondivex.Engine;

internal enum PhysicsEventKind { ContactBegin, ContactStay, ContactEnd, TriggerEnter, TriggerStay, TriggerExit }

/// <summary>
/// One contact or trigger report of a step, kept until the step's reports are handed out. For contacts
/// <see cref="Normal"/> points from B toward A; for triggers A is the trigger.
/// </summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB)
{
    public static ContactHook HookOf(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.ContactBegin => ContactHook.ContactBegin,
        PhysicsEventKind.ContactStay => ContactHook.ContactStay,
        PhysicsEventKind.ContactEnd => ContactHook.ContactEnd,
        PhysicsEventKind.TriggerEnter => ContactHook.TriggerEnter,
        PhysicsEventKind.TriggerStay => ContactHook.TriggerStay,
        _ => ContactHook.TriggerExit,
    };

    /// <summary>Calls both sides' receivers: every live component of each receiving object, enabled or not.</summary>
    public void Deliver(List<Component> scratch)
    {
        var hook = HookOf(Kind);
        // Relies on the enum listing the contact kinds first: ContactStay (1) is at most
        // ContactEnd (2), TriggerEnter (3) is not.
        bool contact = Kind <= PhysicsEventKind.ContactEnd;
        DeliverTo(A.Receiver, A, B, Normal, VelocityA - VelocityB, hook, contact, scratch);
        // Seen from B both vectors flip: if A moves at 3 and B at 1 along x, A is told 2 and B -2.
        DeliverTo(B.Receiver, B, A, -Normal, VelocityB - VelocityA, hook, contact, scratch);
    }

    void DeliverTo(SceneObject receiver, Collider self, Collider other, Vector3 normal, Vector3 relative, ContactHook hook, bool contact, List<Component> scratch)
    {
        if (receiver.IsDestroyed || (ContactHooks.OfObject(receiver) & hook) == 0) return;
        scratch.Clear();
        // Loops over a copy, because a callback may add or remove components of the receiver.
        scratch.AddRange(receiver.Components);
        var report = contact ? new Contact(self, other, Point, normal, relative) : default;
        foreach (var c in scratch)
        {
            // Checked again for each component, since an earlier callback may have destroyed this
            // one, and the object's mask doesn't tell which component listens.
            if (c.IsDestroyed || (ContactHooks.For(c.GetType()) & hook) == 0) continue;
            try
            {
                switch (Kind)
                {
                    case PhysicsEventKind.ContactBegin: c.OnContactBegin(report); break;
                    case PhysicsEventKind.ContactStay: c.OnContactStay(report); break;
                    case PhysicsEventKind.ContactEnd: c.OnContactEnd(report); break;
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error($"{c}: {Kind} with '{other.Object.Path}' failed: {e}"); }
        }
    }
}
