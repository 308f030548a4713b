namespace Rondivex.Engine.Tests.Content;

/// <summary>A content library that several threads start on at once (a loading thread beside the main thread).</summary>
public class ConcurrentContentTests
{
    [Fact]
    public void Threads_starting_together_on_a_fresh_library_all_find_the_shared_materials()
    {
        const int Threads = 12;
        // Many materials, so that reading them takes long enough for the other threads to reach their templates.
        var materials = string.Join(",", Enumerable.Range(0, 30000).Select(i => $"\"M{i}\":{{\"color\":\"#102030\"}}"));
        var w = new TestWorld(("materials.json", "{" + materials + "}"));
        for (int t = 0; t < Threads; t++)
            w.Content.AddText($"Templates/Piece/{t}.json", $$"""{"name":"P{{t}}","components":[{"type":"MeshRenderer","Material":"M29999"}]}""");

        var start = new Barrier(Threads);
        var found = new Material?[Threads];
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            found[t] = w.Content.GetTemplate($"Piece/{t}")?.GetComponent<MeshRenderer>()?.Material;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.False(Log.Contains("no Material named"), string.Join("\n", Log.Snapshot().Select(l => l.Text)));
        Assert.All(found, m => Assert.Equal("M29999", m?.Name));
    }
}
