namespace Rondivex.Engine;

/// <summary>Where a component is in its life. It only ever moves along the arrows of <see cref="LifeStages"/>.</summary>
public enum ComponentStage
{
    /// <summary>Added, its creation hook not yet run (its object is a template or inactive).</summary>
    New,
    /// <summary>Created, but not running: disabled, or its object is inactive.</summary>
    Created,
    /// <summary>Enabled on an active object: on the frame lists.</summary>
    Running,
    /// <summary>Gone for good.</summary>
    Destroyed,
}

/// <summary>Where an object is in its life.</summary>
public enum ObjectStage
{
    /// <summary>A template, or a copy not yet put into the world.</summary>
    Template,
    /// <summary>In the world.</summary>
    Live,
    /// <summary>Asked to go; it goes at the end of the frame.</summary>
    Destroying,
    Destroyed,
}

/// <summary>The one place where stages change, so a change the life cycle does not allow is caught where it happens.</summary>
internal static class LifeStages
{
    public static bool Allowed(ComponentStage from, ComponentStage to) => (from, to) switch
    {
        (ComponentStage.New, ComponentStage.Created) => true,
        (ComponentStage.New, ComponentStage.Destroyed) => true,      // never created: no destruction hook either
        (ComponentStage.Created, ComponentStage.Running) => true,
        (ComponentStage.Running, ComponentStage.Created) => true,
        (ComponentStage.Created, ComponentStage.Destroyed) => true,
        _ => false,
    };

    public static bool Allowed(ObjectStage from, ObjectStage to) => (from, to) switch
    {
        (ObjectStage.Template, ObjectStage.Live) => true,
        (ObjectStage.Live, ObjectStage.Destroying) => true,
        (ObjectStage.Destroying, ObjectStage.Destroyed) => true,
        (ObjectStage.Live, ObjectStage.Destroyed) => true,           // a scene load removes objects at once
        _ => false,
    };

    public static void Move(Component c, ComponentStage to)
    {
        if (!Allowed(c.Stage, to))
            throw new InvalidOperationException($"{c.GetType().Name} on '{c.Object?.Name}': a component cannot go from {c.Stage} to {to}");
        c.Stage = to;
    }

    public static void Move(SceneObject o, ObjectStage to)
    {
        if (!Allowed(o.Stage, to))
            throw new InvalidOperationException($"object '{o.Name}': cannot go from {o.Stage} to {to}");
        o.Stage = to;
    }
}
