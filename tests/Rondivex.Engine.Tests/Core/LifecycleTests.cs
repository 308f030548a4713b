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
        w.Runtime.Step(0.02f);
        Assert.Equal(new[] { "a:start", "a:physics", "a:update", "a:after" }, Recorder.Calls);

        Recorder.Calls.Clear();
        obj.SetActive(false);
        w.Runtime.Step(0.02f);
        Assert.Equal(new[] { "a:disable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        obj.SetActive(true);
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        w.Runtime.Step(0.02f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "a:enable", "a:physics", "a:update", "a:after", "a:disable", "a:destroyed" }, Recorder.Calls);
    }
}
