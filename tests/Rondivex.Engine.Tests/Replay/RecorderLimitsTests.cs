/*
 * Runs an AttemptRecorder in a small test world and checks the two bounds on what it keeps: the
 * length of an attempt and the temporary files in its folder. Both tests add the recorder before
 * loading scene "S", the one scene its options list, and then step frames. The first looks at the
 * recording in memory and replays it, the second at the files on disk.
 */
namespace Rondivex.Engine.Tests.Replay;

/// <summary>What the recorder leaves in its folder stays readable: no attempt longer than a recording may be, no leftovers.</summary>
public class RecorderLimitsTests
{
    const string Scene = """{"objects":[{"name":"W","components":[{"type":"Rigidbody"},{"type":"BoxCollider"}]}]}""";

    /// <summary>
    /// With a limit of 30 and 50 frames played, recording ends by itself: Current is null and Last
    /// holds exactly 30 frames, stopped by "length". The replay runs in a new world from the
    /// serialized bytes.
    /// </summary>
    [Fact]
    public void An_attempt_longer_than_a_recording_may_be_stops_being_recorded_and_still_replays()
    {
        var w = new TestWorld(("Scenes/S.json", Scene));
        var recorder = w.Runtime.AddSystem(new AttemptRecorder(w.Runtime, new AttemptRecorderOptions { Scenes = new() { "S" }, MaxFrames = 30 }));
        w.Host.LoadScene("S");
        w.Host.Frames(50);

        var r = recorder.Last!;
        Assert.Null(recorder.Current);
        Assert.Equal((30, "length"), (r.Frames.Count, r.StoppedBy));
        var again = new TestWorld(("Scenes/S.json", Scene));
        Assert.True(ReplayPlayer.RunHeadless(again.Runtime, Recording.FromBytes(r.ToBytes())!)!.Same);
    }

    [Fact]
    public void A_write_a_killed_process_left_behind_is_removed_and_one_in_progress_is_not()
    {
        using var folder = new Storage.TempFolder();
        string old = folder.File("20270101-000000-000-000-S-1.rdxr.tmp"), fresh = folder.File("20270101-000000-000-001-S-1.rdxr.tmp");
        File.WriteAllBytes(old, new byte[10]);
        // Age is what sets the two leftovers apart: this one was last written an hour ago, the
        // other just now.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(fresh, new byte[10]); // another copy of the game writing right now

        var w = new TestWorld(("Scenes/S.json", Scene));
        var recorder = w.Runtime.AddSystem(new AttemptRecorder(w.Runtime, new AttemptRecorderOptions { Scenes = new() { "S" }, Folder = folder.Path }));
        w.Host.LoadScene("S");
        w.Host.Frames(3);
        recorder.Stop("stop");
        // Flush comes before the folder is inspected, so the finished recording is there to be
        // counted.
        recorder.Flush();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        Assert.Single(Directory.GetFiles(folder.Path, "*" + AttemptRecorder.FileExtension));
    }
}
