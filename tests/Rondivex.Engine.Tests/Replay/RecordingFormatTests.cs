/*
 * Pins down the text format of a recording and the input snapshots its frames are made of. Written
 * is the reference text: one test reads it, writes it again and compares, then checks how frames
 * without input of their own are filled in. The other drives an InputState through presses,
 * releases, frame ends and restores. Written and Gzip are internal because HostileRecordingTests
 * builds its damaged recordings from them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Rondivex.Engine.Tests.Replay;

public class RecordingFormatTests
{
    // A recording as the game writes it: keys held and their edges, frames whose input did not change, a frame
    // with two results and unchanged input, a change of screen size.
    internal const string Written = """{"format":1,"version":"1.0.0","scene":"S","level":7,"seed":3,"draws":13,"started":"2026-12-24T00:45:46.2398525Z","clock":[258,"4.300000224262476","4.300000224262476","3.203749656677246E-07","1"],"screen":[540,960],"end":"death","endFrame":4,"stoppedBy":"scene","hash":"1443d260c269a1e3/34","frameCount":6,"statics":{"A.b":[20,32]},"prefInts":{"LevelNo":7},"prefStrings":{},"services":{"ads":"x"},"frames":[["0.016666668","85.20282 559.5648 kg Up,Down - - -0.5685473 0.6226195 540 960"],["0.016666668","85.20282 559.5648 hdk Down Down Up -0.5685473 0.6226195 540 960"],["0.016666668"],["0.02",null,[["outcome","ad-load:x","loaded"],["decision","ad-fail","no"]]],["0.016666668","1 2 - - - - 0 0 720 1280",[["outcome","probe","online"]]],["0.016666668"]]}""";

    /// <summary>
    /// ToArray runs after the gzip stream is closed, because only closing writes the end of the
    /// compressed data; a MemoryStream still gives its bytes once closed.
    /// </summary>
    internal static byte[] Gzip(string text)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest)) gz.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    static string Gunzip(byte[] bytes)
    {
        using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(gz, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_recording_read_and_written_again_is_the_same_text_and_its_frames_carry_the_input_forward()
    {
        var r = Recording.FromBytes(Gzip(Written))!;

        // Compares the decompressed text, since the compressed bytes may differ with the
        // compression level.
        Assert.Equal(Written, Gunzip(r.ToBytes()));
        Assert.Equal(6, r.Frames.Count);
        // Frame 2 holds only a time, so it repeats the whole input of frame 1, including the keys
        // that went down and up there.
        Assert.Equal(r.Frames[1].Input, r.Frames[2].Input);
        // Frame 3 has null for its input because results follow it; null carries the input forward
        // just as leaving it out does. Only the time differs, 0.02 against 0.016666668.
        Assert.Equal(r.Frames[1], r.Frames[3] with { Delta = r.Frames[1].Delta });
        Assert.Equal(new[] { Key.Down }, r.Frames[1].Input.KeysDown);
        Assert.Equal(new[] { Key.Up }, r.Frames[1].Input.KeysUp);
        Assert.Equal((true, true, false), (r.Frames[1].Input.Held, r.Frames[1].Input.Down, r.Frames[1].Input.Up));
        // Frame 5 inherits the screen size from frame 4 as well as the pointer, not the 540 by 960
        // of the start.
        Assert.Equal((720, 1280, new Vector2(1, 2)), (r.Frames[5].Width, r.Frames[5].Height, r.Frames[5].Input.Pointer));
        // Events carry the index of their frame and keep the order written, also for two in one
        // frame.
        Assert.Equal(new[] { (3, "ad-load:x"), (3, "ad-fail"), (4, "probe") }, r.Events.Select(e => (e.Frame, e.Name)));
    }

    [Fact]
    public void Snapshots_follow_every_change_of_the_keys_while_sharing_the_lists_of_unchanged_ones()
    {
        var input = new InputState();
        var first = input.Snapshot();
        input.PressKey(Key.Up);
        input.PressKey(Key.A);
        var pressed = input.Snapshot();
        Assert.Equal(new[] { Key.Up, Key.A }, pressed.KeysHeld);
        Assert.Equal(new[] { Key.Up, Key.A }, pressed.KeysDown);
        Assert.Empty(first.KeysHeld); // a snapshot taken earlier keeps what it saw

        // Taking a key press uses up its edge for the rest of the frame, but the key stays held,
        // as the snapshot after EndFrame shows.
        Assert.True(input.TakeKeyDown(Key.A));
        Assert.Equal(new[] { Key.Up }, input.Snapshot().KeysDown);
        input.EndFrame();
        var held = input.Snapshot();
        Assert.Equal(new[] { Key.Up, Key.A }, held.KeysHeld);
        Assert.Empty(held.KeysDown);
        // Same, not Equal: while no key changes, snapshots must share one list instead of copying
        // it each frame.
        Assert.Same(held.KeysHeld, input.Snapshot().KeysHeld);

        input.ReleaseKey(Key.Up);
        var released = input.Snapshot();
        Assert.Equal(new[] { Key.A }, released.KeysHeld);
        Assert.Equal(new[] { Key.Up }, released.KeysUp);
        input.EndFrame();
        Assert.Empty(input.Snapshot().KeysUp);

        // Restoring brings back the edges too, so the keys of "pressed" count as just pressed
        // again. Restoring the default value gives the state of a new InputState.
        input.Restore(pressed);
        Assert.Equal(pressed, input.Snapshot());
        input.Restore(default);
        Assert.Equal(first, input.Snapshot());
    }
}
