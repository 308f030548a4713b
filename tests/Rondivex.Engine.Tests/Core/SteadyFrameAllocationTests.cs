using System.Collections;
using System.Numerics;

namespace Rondivex.Engine.Tests.Core;

/// <summary>
/// A frame of play that changes nothing structural allocates no managed memory: the runtime's own loop,
/// physics at rest and in contact, tweens calling back by name, waiting routines, a looping animation and the
/// main-camera lookups the obstacles make, and a component waiting for its first frame, all while the attempt
/// recorder keeps every frame's input. A new allocation in any of them shows here as bytes per frame.
/// </summary>
public class SteadyFrameAllocationTests
{
    sealed class Busy : Component
    {
        public int Calls, Contacts, Blinks;
        public void Stepped() => Calls++;
        protected internal override void OnUpdate() => Calls += Camera.Main != null ? 1 : 0;
        public override void OnContactStay(Contact contact) => Contacts++;
        public override void OnTriggerStay(Collider other) => Contacts++;

        public IEnumerator Blink()
        {
            while (true)
            {
                Blinks++;
                yield return Wait.Seconds(0.2f);
            }
        }
    }

    [Fact]
    public void Steady_frames_of_a_busy_world_allocate_nothing()
    {
        var world = new TestWorld(("Scenes/Play.json", """{"objects":[]}"""));
        Log.EchoToConsole = false;
        var recorder = world.Runtime.AddSystem(new AttemptRecorder(world.Runtime, new AttemptRecorderOptions { Scenes = { "Play" } }));
        world.Host.LoadScene("Play");
        var camera = SceneObject.Spawn("Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        var ground = SceneObject.Spawn("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var zone = SceneObject.Spawn("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(40, 4, 40);
        zone.AddComponent<Busy>();

        var busy = new List<Busy>();
        for (int i = 0; i < 20; i++)
        {
            var o = SceneObject.Spawn("Thing" + i);
            o.Transform.Position = new Vector3(i % 5 * 2f, 0.5f, i / 5 * 2f);
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = i % 2 == 0; // kinematic ones are moved by their tweens, dynamic ones rest on the ground
            var b = o.AddComponent<Busy>();
            busy.Add(b);
            b.StartRoutine(b.Blink());
            if (i % 2 == 0) Tween.MoveTo(o, Tween.Args("position", o.Transform.Position + new Vector3(0, 0, 1), "time", 0.5f, "looptype", "pingpong", "onupdate", "Stepped"));
        }
        var badge = SceneObject.Spawn("Badge");
        badge.AddComponent<RectTransform>();
        badge.AddComponent<Image>();
        var animator = badge.AddComponent<Animator>();
        animator.States.Add(new AnimationState
        {
            Name = "Pulse",
            Loop = true,
            Keys = { new AnimationKey { Time = 0, Scale = Vector3.One, Opacity = 1 }, new AnimationKey { Time = 0.5f, Scale = new Vector3(1.2f), Opacity = 0.5f } },
        });
        animator.Play("Pulse");

        // Switched off before its first frame: it waits for its start call, which each frame looks for.
        SceneObject.Spawn("Later").AddComponent<Busy>().Enabled = false;

        world.Host.Frames(120); // contacts made, lists and caches grown to their working size
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Frames(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;

        Assert.Equal(0, perFrame);
        Assert.Equal(420, recorder.Current!.Frames.Count);
        Assert.All(busy, b => Assert.True(b.Calls > 300 && b.Blinks > 20));
        Assert.Contains(busy, b => b.Contacts > 0);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level != LogLevel.Info);
    }
}
