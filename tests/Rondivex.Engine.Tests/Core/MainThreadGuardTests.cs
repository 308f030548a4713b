/*
 * Tries a list of world changes on a second thread and expects an InvalidOperationException from
 * each one. It then checks that the world is as before, and that the same kind of work handed over
 * with Post takes effect in the next frame.
 */
namespace Rondivex.Engine.Tests.Core;

/// <summary>The world belongs to the thread that steps the runtime: changing it from another thread fails at once, handing work over does not.</summary>
public class MainThreadGuardTests
{
    sealed class Idle : Component
    {
        public System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Changing_the_world_from_a_worker_thread_fails_and_the_same_work_posted_runs_in_the_next_frame()
    {
        var w = new TestWorld(("Scenes/One.json", """{"objects":[{"name":"A"}]}"""));
        w.Host.LoadScene("One");
        var a = SceneObject.Find("A")!;
        var idle = a.AddComponent<Idle>();
        w.Host.Frame();

        // Each change is paired with words its message must hold, so an exception thrown for
        // another reason does not pass.
        var attempts = new (string what, Action change)[]
        {
            ("putting objects into the world", () => SceneObject.Spawn("Late")),
            ("starting a routine", () => idle.StartRoutine(idle.Forever())),
            ("switching an object on or off", () => a.SetActive(false)),
            ("destroying an object", () => SceneObject.Destroy(a)),
            ("adding a component", () => a.AddComponent<Idle>()),
            ("switching a component on or off", () => idle.Enabled = false),
            ("loading a scene", () => Scenes.Load("One")),
        };
        foreach (var (what, change) in attempts)
        {
            Exception? failure = null;
            // The exception is caught on the worker itself, since one that leaves a thread ends
            // the process.
            OnAnotherThread(() => failure = Record.Exception(change));
            Assert.IsType<InvalidOperationException>(failure);
            Assert.Contains(what, failure.Message);
        }
        // A refusal must come before the change: a single component shows that no second Idle was
        // added.
        Assert.True(a.ActiveSelf && !a.PendingDestroy && idle.Enabled);
        Assert.Single(a.Components);

        OnAnotherThread(() => w.Runtime.Post(() => SceneObject.Spawn("Late")));
        w.Host.Frame();
        Assert.NotNull(SceneObject.Find("Late"));
    }

    /// <summary>
    /// Joins before returning, so the caller can read what the work wrote.
    /// </summary>
    static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
