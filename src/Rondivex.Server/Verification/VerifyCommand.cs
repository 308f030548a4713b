using System.Globalization;

namespace Rondivex.Server.Verification;

/// <summary>
/// The worker process: "Rondivex.Server verify --score N" reads one recording from its standard input, proves
/// it (<see cref="ReplayCheck"/>) and prints its verdict as one line of JSON. The server starts one per
/// recording with a time and a memory limit, so a hostile recording can at worst end its own worker.
/// </summary>
public static class VerifyCommand
{
    public const string Name = "verify";

    public static int Run(string[] args)
    {
        // The verdict goes to the real standard output; anything else that writes there goes to standard error.
        var verdictOut = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);
        long score = -1;
        int maxBytes = 256 * 1024;
        string? content = null;
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--score") long.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out score);
            else if (args[i] == "--max-bytes") int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out maxBytes);
            else if (args[i] == "--content") content = args[++i];
        }
        if (score < 0)
        {
            Console.Error.WriteLine("usage: Rondivex.Server verify --score N [--max-bytes N] [--content DIR] < recording.rdxr");
            return 2;
        }
        WatchParent();
        Verdict verdict;
        try
        {
            var bytes = ReadLimited(Console.OpenStandardInput(), maxBytes);
            verdict = bytes == null
                ? Verdict.Reject($"The recording is larger than {maxBytes} bytes.")
                : ReplayCheck.Run(bytes, score, content);
        }
        catch (OutOfMemoryException)
        {
            verdict = Verdict.Reject("Replaying the recording took more memory than any attempt needs.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine("verify: the replay stopped with an error: " + e.GetType().Name);
            verdict = Verdict.Reject("The recording could not be replayed: the game stopped with an error.");
        }
        verdictOut.WriteLine(verdict.ToJson());
        return 0;
    }

    static byte[]? ReadLimited(Stream input, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A worker whose server has gone (killed, crashed) ends too, instead of replaying for nobody.</summary>
    static void WatchParent()
    {
        if (!OperatingSystem.IsLinux()) return;
        int parent = ParentId();
        var t = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(250);
                if (ParentId() != parent) Environment.Exit(3);
            }
        })
        { IsBackground = true, Name = "parent watch" };
        t.Start();
    }

    /// <summary>The parent process's id from /proc (a worker whose parent died is given to another parent).</summary>
    static int ParentId()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("PPid:", StringComparison.Ordinal)) return int.Parse(line.AsSpan(5).Trim(), CultureInfo.InvariantCulture);
        return -1;
    }
}
