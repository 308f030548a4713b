/*
 * Finds by reflection which contact and trigger callbacks a component type overrides and keeps the
 * answer per type as a bit mask. Callers test a mask before they build or deliver a report, so
 * objects that don't listen cost little.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

[Flags]
internal enum ContactHook
{
    None = 0,
    ContactBegin = 1,
    ContactStay = 2,
    ContactEnd = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}

/// <summary>Which contact and trigger callbacks a component type overrides, so that nothing is called for nothing.</summary>
internal static class ContactHooks
{
    static readonly ConcurrentDictionary<Type, ContactHook> Cache = new();

    /// <summary>
    /// Reflection runs on a type's first lookup; later lookups read the cached mask.
    /// </summary>
    public static ContactHook For(Type type) => Cache.GetOrAdd(type, t =>
    {
        var h = ContactHook.None;
        if (Overrides(t, nameof(Component.OnContactBegin))) h |= ContactHook.ContactBegin;
        if (Overrides(t, nameof(Component.OnContactStay))) h |= ContactHook.ContactStay;
        if (Overrides(t, nameof(Component.OnContactEnd))) h |= ContactHook.ContactEnd;
        if (Overrides(t, nameof(Component.OnTriggerEnter))) h |= ContactHook.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay))) h |= ContactHook.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit))) h |= ContactHook.TriggerExit;
        return h;
    });

    /// <summary>
    /// Union over the components: one overriding OnContactBegin (1) and another OnTriggerExit (32)
    /// give 33.
    /// </summary>
    public static ContactHook OfObject(SceneObject obj)
    {
        var h = ContactHook.None;
        foreach (var c in obj.components) h |= For(c.GetType());
        return h;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public);
        // An override inherited from a class between Component and the type counts too, as its
        // declaring type isn't Component.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
