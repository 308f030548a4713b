using System.Numerics;

namespace Rondivex.Engine.Tests.Replay;

public class WallClockOutcomeTests
{
    /// <summary>
    /// Starts outside work when created and moves its object by the answer when it arrives. The work answers
    /// only once <see cref="Release"/> is open, so the test decides on which frame the answer can come.
    /// </summary>
    public sealed class SlowWork : Component
    {
        public static int Answer = 3;
        public static readonly ManualResetEventSlim Release = new();
        public static readonly ManualResetEventSlim Answered = new();
        /// <summary>Holds the first frame until the outside world has answered (dropped or not).</summary>
        public static bool WaitForTheAnswer;

        protected internal override void OnStart()
        {
            var deliver = Runtime.Current.Outcomes.Begin("slow", v => Transform.Position = new Vector3(int.Parse(v), 0, 0));
            int answer = Answer;
            Task.Run(() =>
            {
                Release.Wait();
                deliver(answer.ToString());
                Answered.Set();
            });
            if (WaitForTheAnswer) Assert.True(Answered.Wait(TimeSpan.FromMinutes(1)), "the outside work never answered");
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
        SlowWork.Release.Reset();
        SlowWork.Answered.Reset();
        try
        {
            var w = new TestWorld(("Scenes/S.json", Scene));
            var recorder = w.Runtime.AddSystem(new AttemptRecorder(w.Runtime, new AttemptRecorderOptions { Scenes = new() { "S" } }));
            w.Host.LoadScene("S");
            w.Host.Frames(7);
            // The world answers between two frames; the answer is handed over in the next one.
            SlowWork.Release.Set();
            Assert.True(SlowWork.Answered.Wait(TimeSpan.FromMinutes(1)), "the outside work never answered");
            w.Host.Frames(20);
            recorder.Stop("stop");
            var recording = Recording.FromBytes(recorder.Last!.ToBytes())!;
            var answer = Assert.Single(recording.Events, e => e.Name == "slow");
            Assert.Equal(("outcome", "3", 7), (answer.Kind, answer.Value, answer.Frame));
            var recorded = w.Host.Find("W")!.Transform.Position;
            Assert.Equal(new Vector3(3, 0, 20), recorded);

            // Replayed with the world now answering 9 before the first frame has ended: the recorded 3 arrives on the recorded frame.
            SlowWork.Answer = 9;
            SlowWork.Answered.Reset();
            SlowWork.WaitForTheAnswer = true;
            var again = new TestWorld(("Scenes/S.json", Scene));
            var result = ReplayPlayer.RunHeadless(again.Runtime, recording)!;
            Assert.True(SlowWork.Answered.IsSet, "the live answer was never offered during the replay");
            Assert.True(result.Same, result.Describe());
            Assert.Equal(recorded, again.Host.Find("W")!.Transform.Position);
        }
        finally
        {
            SlowWork.Answer = 3;
            SlowWork.WaitForTheAnswer = false;
            SlowWork.Release.Set();
        }
    }
}
