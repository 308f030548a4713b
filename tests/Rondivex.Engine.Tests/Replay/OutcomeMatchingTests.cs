using System.Numerics;

namespace Rondivex.Engine.Tests.Replay;

/// <summary>
/// A replay hands every recorded outside result to the very piece of work that got it in the recorded run:
/// also when two pieces of work of one name wait at once, and when work begun before the attempt answers in it.
/// </summary>
public class OutcomeMatchingTests
{
    /// <summary>Begins two "probe" requests when it starts; each answer moves the object along its own axis. The test delivers them.</summary>
    public sealed class TwoProbes : Component
    {
        public static readonly List<Action<string>> Deliveries = new();

        protected internal override void OnStart()
        {
            Deliveries.Add(Runtime.Current.Outcomes.Begin("probe", v => Transform.Position += new Vector3(float.Parse(v), 0, 0)));
            Deliveries.Add(Runtime.Current.Outcomes.Begin("probe", v => Transform.Position += new Vector3(0, float.Parse(v), 0)));
        }
    }

    const string Scene = """{"objects":[{"name":"W","components":[{"type":"Rigidbody","IsKinematic":true},{"type":"TwoProbes"}]}]}""";

    static (TestWorld world, AttemptRecorder recorder) Recorded()
    {
        TypeRegistry.Register(typeof(OutcomeMatchingTests).Assembly);
        TwoProbes.Deliveries.Clear();
        var w = new TestWorld(("Scenes/S.json", Scene));
        var recorder = w.Runtime.AddSystem(new AttemptRecorder(w.Runtime, new AttemptRecorderOptions { Scenes = new() { "S" } }));
        return (w, recorder);
    }

    static ReplayResult Replay(Recording recorded)
    {
        TwoProbes.Deliveries.Clear();
        var again = new TestWorld(("Scenes/S.json", Scene));
        var result = ReplayPlayer.RunHeadless(again.Runtime, Recording.FromBytes(recorded.ToBytes())!)!;
        Assert.Equal(recorded.Hash, result.Hash);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level != LogLevel.Info);
        return result;
    }

    [Theory]
    [InlineData(0, 1)]   // answers in the order asked
    [InlineData(1, 0)]   // the later request answers first
    public void Two_requests_of_one_name_each_get_their_own_answer_in_the_replay(int first, int second)
    {
        var (w, recorder) = Recorded();
        w.Host.LoadScene("S");
        w.Host.Frames(2);
        TwoProbes.Deliveries[first]("1");
        w.Host.Frames(2);
        TwoProbes.Deliveries[second]("2");
        w.Host.Frames(2);
        var expected = first == 0 ? new Vector3(1, 2, 0) : new Vector3(2, 1, 0);
        Assert.Equal(expected, w.Host.Find("W")!.Transform.Position);
        recorder.Stop("stop");
        Replay(recorder.Last!);
    }

    [Fact]
    public void An_answer_to_work_of_the_attempt_before_finds_nothing_to_change_in_the_replay_either()
    {
        var (w, recorder) = Recorded();
        w.Host.LoadScene("S");
        w.Host.Frames(2);
        var earlier = TwoProbes.Deliveries.ToList();
        w.Host.LoadScene("S");          // the next attempt; the first one's requests are still out
        w.Host.Frames(2);
        earlier[0]("5");                // they answer into a scene that no longer has their object
        earlier[1]("5");
        TwoProbes.Deliveries[3]("3");   // and this attempt's own second request answers
        w.Host.Frames(2);
        Assert.Equal(new Vector3(0, 3, 0), w.Host.Find("W")!.Transform.Position);
        recorder.Stop("stop");
        Replay(recorder.Last!);
    }
}
