namespace Rondivex.Engine.Tests;

/// <summary>A fresh runtime over in-memory content, made current, with a headless host at 60 frames a second.</summary>
public sealed class TestWorld
{
    public TestWorld(params (string path, string json)[] files)
    {
        Content = new ContentLibrary(null);
        foreach (var (path, json) in files) Content.AddText(path, json);
        Runtime = new Runtime(Content);
        Runtime.Current = Runtime;
        Host = new HeadlessHost(Runtime);
        Log.ClearMemory();
    }

    public ContentLibrary Content { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
}
