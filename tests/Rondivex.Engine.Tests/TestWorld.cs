namespace Rondivex.Engine.Tests;

/// <summary>A fresh runtime over in-memory content, made current, with a headless host at 60 frames a second and seeded random numbers.</summary>
public sealed class TestWorld
{
    /// <summary>Every test starts the random numbers here, so a failure repeats.</summary>
    public const int Seed = 1223;

    static Runtime? last;

    public TestWorld(params (string path, string json)[] files)
    {
        // Each test's world ends the one before, as a new run of the app does.
        last?.Dispose();
        Content = new ContentLibrary(null);
        foreach (var (path, json) in files) Content.AddText(path, json);
        Runtime = last = new Runtime(Content);
        Runtime.Current = Runtime;
        Host = new HeadlessHost(Runtime);
        Rng.Seed(Seed);
        Log.ClearMemory();
    }

    public ContentLibrary Content { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
}
