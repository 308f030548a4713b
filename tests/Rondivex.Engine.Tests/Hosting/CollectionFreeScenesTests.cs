/*
 * Checks that a running scene allocates inside a no-GC region, and that loading the next scene
 * lets the collector run once and enters a new region. The region belongs to the process rather
 * than to a world, so both tests read it from GCSettings.LatencyMode and leave it through
 * CollectionFreeScenes.End in a finally block; otherwise a failed assert would carry it into later
 * tests. One test stays within the room it asked for, the other allocates past it.
 */
using System.Runtime;

namespace Rondivex.Engine.Tests.Hosting;

public class CollectionFreeScenesTests
{
    [Fact]
    public void A_scene_makes_its_garbage_without_a_collection_and_the_next_scene_starts_with_one()
    {
        var world = new TestWorld(("Scenes/A.json", """{"objects":[{"name":"a"}]}"""), ("Scenes/B.json", """{"objects":[{"name":"b"}]}"""));
        using var scenes = world.Runtime.AddSystem(new CollectionFreeScenes(64L << 20));
        try
        {
            world.Host.LoadScene("A");
            world.Host.Frames(3);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            // A scene's once-off garbage: 20 MB in pieces, as a music track made for the first time.
            int before = GC.CollectionCount(0);
            var kept = new List<float[]>();
            for (int i = 0; i < 200; i++)
            {
                // 25,000 floats are 100,000 bytes; 200 such arrays make 20 MB, inside the 64 MB
                // (64L << 20) asked for.
                kept.Add(new float[25_000]);
                if (i % 10 == 0) world.Host.Frame();
            }
            Assert.Equal(before, GC.CollectionCount(0));
            kept.Clear();

            world.Host.LoadScene("B");   // the next scene: the collector collects once and stays out again
            Assert.True(GC.CollectionCount(0) > before);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.Equal(2, scenes.Started);
        }
        finally
        {
            CollectionFreeScenes.End();
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void Going_over_the_room_hands_the_collector_back_and_the_next_scene_asks_again()
    {
        var world = new TestWorld(("Scenes/A.json", """{"objects":[]}"""));
        using var scenes = world.Runtime.AddSystem(new CollectionFreeScenes(8L << 20));
        try
        {
            world.Host.LoadScene("A");
            var kept = new List<byte[]>();
            for (int i = 0; i < 40; i++) kept.Add(new byte[1 << 20]);   // 40 MB against 8 MB of room
            world.Host.Frames(2);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

            world.Host.LoadScene("A");
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            // Keeps the 40 MB reachable until here, so the second load has to enter its region
            // with that memory still live.
            GC.KeepAlive(kept);
        }
        finally
        {
            CollectionFreeScenes.End();
        }
    }
}
