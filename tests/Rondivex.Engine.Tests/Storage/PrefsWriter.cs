using System.Diagnostics;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>
/// Starts tests/Rondivex.PrefsWriter as a real child process. It is built once per test run (an
/// incremental build, so quick after the first), in the configuration of this test assembly.
/// </summary>
public static class PrefsWriter
{
    static readonly Lazy<string> Assembly = new(Build);

    /// <summary>
    /// A running writer of PREFIX+i = i and PREFIX+"s"+i = "v"+i from <paramref name="first"/>; <paramref name="count"/> &lt; 0 writes until killed.
    /// With <paramref name="together"/>, each i is a group PREFIX+0..24 = i and PREFIX+"level"+i = "playing" written as one change.
    /// </summary>
    public static Process Start(string file, string prefix, int first, int count, bool together = false)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            // The writer ends when its input closes: with this process, should the test not get to kill it.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "exec", Assembly.Value, file, prefix, first.ToString(), count.ToString() }) start.ArgumentList.Add(arg);
        if (together) start.ArgumentList.Add("together");
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }

    /// <summary>
    /// Waits for a writer that ends by itself and returns what it printed; one that has not ended after two
    /// minutes (its writes take seconds) is killed and fails the test, instead of holding the test run for ever.
    /// </summary>
    public static (string output, string errors) WaitForEnd(Process writer)
    {
        var output = writer.StandardOutput.ReadToEndAsync();
        var errors = writer.StandardError.ReadToEndAsync();
        if (!writer.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            Stop(writer);
            throw new TimeoutException("a writer did not end within two minutes");
        }
        writer.WaitForExit();   // and its output is read to the end
        return (output.Result, errors.Result);
    }

    /// <summary>Kills a writer that still runs, and waits until it is gone.</summary>
    public static void Stop(Process writer)
    {
        try
        {
            if (!writer.HasExited) writer.Kill();
        }
        catch (InvalidOperationException) { }   // it ended meanwhile
        writer.WaitForExit();
    }

    /// <summary>The complete lines of <paramref name="text"/>, as numbers; a last line cut off by a kill is not one.</summary>
    public static IEnumerable<int> Numbers(string text)
    {
        string[] lines = text.Split('\n');
        return lines.Take(lines.Length - 1).Select(l => int.Parse(l.TrimEnd('\r')));
    }

    static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    static string Build()
    {
        string testOutput = AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar);
        string framework = System.IO.Path.GetFileName(testOutput); // bin/CONFIGURATION/FRAMEWORK, the same for the writer
        string configuration = testOutput.Contains($"{System.IO.Path.DirectorySeparatorChar}Release{System.IO.Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var root = new DirectoryInfo(testOutput);
        while (root != null && !File.Exists(System.IO.Path.Combine(root.FullName, "Rondivex.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("no Rondivex.sln above " + testOutput);

        string project = System.IO.Path.Combine(root.FullName, "tests", "Rondivex.PrefsWriter");
        var build = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" }) build.ArgumentList.Add(arg);
        using var process = Process.Start(build)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"building the writer failed:\n{output.Result}\n{errors}");

        string assembly = System.IO.Path.Combine(project, "bin", configuration, framework, "Rondivex.PrefsWriter.dll");
        return File.Exists(assembly) ? assembly : throw new InvalidOperationException("the writer was built but is not at " + assembly);
    }
}
