using System.Numerics;

namespace Rondivex.Engine.Tests.Replay;

public class WallClockOutcomeTests
{
    /// <summary>Starts slow outside work when created and moves its object by the answer when it arrives.</summary>
    public sealed class SlowWork : Component
    {
        public static int Answer = 3;
        public static int DelayMs = 30;

        protected internal override void OnStart()
        {
            var deliver = Runtime.Current.Outcomes.Begin("slow", v => Transform.Position = new Vector3(int.Parse(v), 0, 0));
            int answer = Answer, delay = DelayMs;
            Task.Run(async () =>
            {
                await Task.Delay(delay);
                deliver(answer.ToString());
            });
        }

        protected internal override void OnUpdate()
        {
            if (Transform.Position.X != 0) Transform.Position += new Vector3(0, 0, 1);   // counts the frames since the answer
        }
    }

    const string Scene = """{"objects":[{"name":"W","components":[{"type":"Rigidbody","IsKinematic":true},{"type":"SlowWork"}]}]}""";

    [Fact]
    public void An_outside_result_arrives_on_its_recorded_frame_in_a_replay_whatever_the_world_answers_then()
    {
        TypeRegistry.Register(typeof(WallClockOutcomeTests).Assembly);
        var w = new TestWorld(("Scenes/S.json", Scene));
        var recorder = w.Runtime.AddSystem(new AttemptRecorder(w.Runtime, new AttemptRecorderOptions { Scenes = new() { "S" } }));
        w.Host.LoadScene("S");
        // Frames of real time pass slowly, so the answer lands on some frame after the first few.
        for (int i = 0; i < 40; i++)
        {
            w.Host.Frame();
            Thread.Sleep(2);
        }
        recorder.Stop("stop");
        var recording = Recording.FromBytes(recorder.Last!.ToBytes())!;
        int at = recording.Events.FindIndex(e => e.Name == "slow");
        Assert.True(at >= 0 && recording.Events[at].Frame > 0, $"the answer was not recorded ({at}): {string.Join(" | ", Log.Snapshot().Take(5))}");
        Assert.Equal(("outcome", "3"), (recording.Events[at].Kind, recording.Events[at].Value));
        var recorded = w.Host.Find("W")!.Transform.Position;

        // Replayed at full speed, with the world now answering 9 at once: the recorded 3 arrives on the recorded frame.
        SlowWork.Answer = 9;
        SlowWork.DelayMs = 0;
        try
        {
            var again = new TestWorld(("Scenes/S.json", Scene));
            var result = ReplayPlayer.RunHeadless(again.Runtime, recording)!;
            Thread.Sleep(50);
            Assert.True(result.Same, result.Describe());
            Assert.Equal(recorded, again.Host.Find("W")!.Transform.Position);
        }
        finally
        {
            SlowWork.Answer = 3;
            SlowWork.DelayMs = 30;
        }
    }
}
