/*
 * Pins down the order in which the runtime calls component hooks, first for a plain life and then
 * for changes made from inside those hooks. The components append "id:hook" to a static list, and
 * the tests compare that list with an exact sequence after stepping frames. Because the lists are
 * static they outlive a world, so they must be cleared before the part being measured. Creation
 * and enabling happen inside AddComponent, the start call waits for a frame, and destruction is
 * carried out at the end of one.
 */
namespace Rondivex.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        void Add(string what) => Calls.Add(Id + ":" + what);
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnable() => Add("enable");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnUpdate() => Add("update");
        protected internal override void OnPhysicsStep() => Add("physics");
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnDestroyed() => Add("destroyed");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var w = new TestWorld();
        Recorder.Calls.Clear();
        var obj = SceneObject.Spawn("A");
        obj.AddComponent(new Recorder { Id = "a" });
        Assert.Equal(new[] { "a:create", "a:enable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // A step of 0.02 seconds brings exactly one physics call here; a different length could
        // change the expected list.
        w.Runtime.Step(0.02f);
        Assert.Equal(new[] { "a:start", "a:physics", "a:update", "a:after" }, Recorder.Calls);

        Recorder.Calls.Clear();
        obj.SetActive(false);
        w.Runtime.Step(0.02f);
        // The disable call comes from SetActive itself, and the step that follows adds nothing,
        // since an inactive object gets no frame calls.
        Assert.Equal(new[] { "a:disable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        obj.SetActive(true);
        // Destroy only marks the object: it still lives through a whole frame, and the disable and
        // destroyed calls come after a:after. There is no second a:start, because a component
        // starts once even when it is switched off and on.
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        w.Runtime.Step(0.02f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "a:enable", "a:physics", "a:update", "a:after", "a:disable", "a:destroyed" }, Recorder.Calls);
    }
}

/// <summary>Life-cycle edge cases: changes made from inside the hooks the runtime is calling.</summary>
public class LifecycleEdgeTests
{
    /// <summary>Runs a test-given action from one of its hooks and records every call.</summary>
    sealed class Hooked : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// OnFirstUpdate runs once per component, while the other two run each time their hook is
        /// called. All run after the call is recorded, so a throwing action still leaves its entry
        /// in the list.
        /// </summary>
        public Action<Hooked>? OnFirstUpdate, OnCreating, OnDisabling;
        int updates;
        protected internal override void OnCreate()
        {
            Calls.Add(Id + ":create");
            OnCreating?.Invoke(this);
        }
        protected internal override void OnEnable() => Calls.Add(Id + ":enable");
        protected internal override void OnDisable()
        {
            Calls.Add(Id + ":disable");
            OnDisabling?.Invoke(this);
        }
        protected internal override void OnStart() => Calls.Add(Id + ":start");
        protected internal override void OnUpdate()
        {
            Calls.Add(Id + ":update");
            // The counter is compared before it is raised, so the action sees 0 on the first
            // update and is skipped from the second on.
            if (updates++ == 0) OnFirstUpdate?.Invoke(this);
        }
        protected internal override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    static TestWorld Fresh()
    {
        Hooked.Calls.Clear();
        return new TestWorld();
    }

    [Fact]
    public void A_component_added_during_the_update_walk_starts_next_frame_and_one_destroyed_during_it_still_ends_cleanly()
    {
        var w = Fresh();
        // B is spawned before A so that the walk reaches it first: b has already had its update
        // when a destroys it.
        var b = SceneObject.Spawn("B").AddComponent(new Hooked { Id = "b" });
        SceneObject.Spawn("A").AddComponent(new Hooked
        {
            Id = "a",
            OnFirstUpdate = _ =>
            {
                SceneObject.Spawn("C").AddComponent(new Hooked { Id = "c" });
                SceneObject.Destroy(b.Object);
            },
        });
        Hooked.Calls.Clear();
        w.Host.Frame();
        // c is created and enabled in the middle of a's update but gets neither start nor update
        // in this frame. b is taken down only after the walk, so the list being walked stays
        // usable.
        Assert.Equal(new[] { "b:start", "a:start", "b:update", "a:update", "c:create", "c:enable", "b:disable", "b:destroyed" }, Hooked.Calls);
        Hooked.Calls.Clear();
        w.Host.Frame();
        Assert.Equal(new[] { "c:start", "a:update", "c:update" }, Hooked.Calls);
        Assert.Equal(ComponentStage.Destroyed, b.Stage);
        Assert.Equal(ObjectStage.Destroyed, b.Object.Stage);
    }

    [Fact]
    public void A_throwing_creation_hook_is_logged_with_its_object_and_the_component_runs_on()
    {
        var w = Fresh();
        // The exception is thrown inside AddComponent, which must log it and still return the
        // component; otherwise the test would end on this line.
        var c = SceneObject.Spawn("Faulty").AddComponent(new Hooked { Id = "f", OnCreating = _ => throw new InvalidOperationException("no config") });
        var other = SceneObject.Spawn("Other").AddComponent(new Hooked { Id = "o" });
        w.Host.Frame();
        Assert.True(Log.Contains("Faulty") && Log.Contains("no config"));
        Assert.Equal(ComponentStage.Running, c.Stage);
        Assert.Contains("f:update", Hooked.Calls);
        Assert.Contains("o:update", Hooked.Calls);
    }

    [Fact]
    public void An_object_disabled_and_enabled_again_within_one_frame_is_on_the_lists_once_and_starts_once()
    {
        var w = Fresh();
        var obj = SceneObject.Spawn("A");
        var c = obj.AddComponent(new Hooked { Id = "a" });
        obj.SetActive(false);
        obj.SetActive(true);
        c.Enabled = false;
        c.Enabled = true;
        Hooked.Calls.Clear();
        // Two frames should give one start and two updates. A component listed twice after the
        // toggling would show up as extra entries.
        w.Host.Frames(2);
        Assert.Equal(new[] { "a:start", "a:update", "a:update" }, Hooked.Calls);
        Assert.Equal(ComponentStage.Running, c.Stage);
    }

    [Fact]
    public void A_component_switched_back_on_by_its_own_disable_hook_during_destruction_still_leaves_the_frame_lists()
    {
        var w = Fresh();
        // The hook turns the component on again while it is being destroyed, which could put it
        // back on the frame lists just as it leaves them.
        var c = SceneObject.Spawn("A").AddComponent(new Hooked { Id = "a", OnDisabling = self => self.Enabled = true });
        w.Host.Frame();
        SceneObject.Destroy(c);
        w.Host.Frame();
        // Cleared after the frame that destroys the component, so a call recorded from here on
        // comes from a stale list entry.
        Hooked.Calls.Clear();
        w.Host.Frames(2);
        Assert.Empty(Hooked.Calls);
        Assert.Equal(ComponentStage.Destroyed, c.Stage);
    }

    [Fact]
    public void A_change_of_stage_the_life_cycle_does_not_allow_is_an_error_naming_the_object()
    {
        var w = Fresh();
        var c = SceneObject.Spawn("Lamp").AddComponent(new Hooked { Id = "l" });
        SceneObject.Destroy(c.Object);
        w.Host.Frame();
        // Destroyed is a final stage for components and objects alike, and the message has to name
        // the object so that the log leads to it.
        var e = Assert.Throws<InvalidOperationException>(() => LifeStages.Move(c, ComponentStage.Running));
        Assert.Contains("'Lamp'", e.Message);
        var o = Assert.Throws<InvalidOperationException>(() => LifeStages.Move(c.Object, ObjectStage.Live));
        Assert.Contains("'Lamp'", o.Message);
    }
}
