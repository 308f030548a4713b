using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Rondivex.Engine;
using Rondivex.Game;

// Measures the loudness of every sound effect and music track of the game with an outside meter (ffmpeg's EBU R128
// filter), as the game plays them: each clip is written as a 16-bit WAV file and measured. Effects played together
// (the ball's deadly contact plays its hit and the failed sound at once) are measured as the mix too.
//   dotnet run -c Release --project tools/Rondivex.SoundCheck [-- --out FILE.md] [--keep DIR]
// Integrated loudness (LUFS) is for the music; a short effect is heard by its loudest 400 ms, so its figure is the
// largest momentary loudness (a clip shorter than 400 ms is measured with the silence after it, as it is heard).

var inv = CultureInfo.InvariantCulture;
string? outFile = null, keep = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
    else if (args[i] == "--keep" && i + 1 < args.Length) keep = args[++i];
    else { Console.Error.WriteLine("usage: Rondivex.SoundCheck [--out FILE.md] [--keep DIR]"); return 2; }
}
string dir = keep ?? Directory.CreateTempSubdirectory("rondivex-sounds").FullName;
Directory.CreateDirectory(dir);
Log.EchoToConsole = false;

var music = new HashSet<string>(GameArt.MusicNames, StringComparer.Ordinal);
var rows = new List<(string name, string kind, double seconds, Meter m)>();
foreach (var name in GameArt.Sounds.Names.OrderBy(n => music.Contains(n) ? 1 : 0).ThenBy(n => n, StringComparer.Ordinal))
{
    var clip = GameArt.Sounds.Find(name)!;
    clip.Prepare();
    rows.Add((name, music.Contains(name) ? "music" : "effect", clip.Length, Measure(name, clip.Samples, clip.SampleRate)));
}
// What the ball's death sounds like: both clips start together.
var hit = GameArt.Sounds.Find("Hitsound")!.Samples;
var failed = GameArt.Sounds.Find("LevelFailed")!.Samples;
var death = new float[Math.Max(hit.Length, failed.Length)];
for (int i = 0; i < death.Length; i++) death[i] = (i < hit.Length ? hit[i] : 0) + (i < failed.Length ? failed[i] : 0);
rows.Add(("Hitsound + LevelFailed", "mix", death.Length / (double)Synth.Rate, Measure("death-mix", death, Synth.Rate)));

double musicLoudness = rows.Where(r => r.kind == "music").Average(r => r.m.Integrated);
var table = new StringBuilder();
table.AppendLine("| Sound | Kind | Length (s) | Integrated (LUFS) | Loudest 400 ms (LUFS) | Peak (dBFS) | Loudest 400 ms above the music's mean (dB) | The game's own meter (LUFS) |");
table.AppendLine("|---|---|---|---|---|---|---|---|");
foreach (var (name, kind, seconds, m) in rows)
    table.AppendLine(string.Create(inv, $"| {name} | {kind} | {seconds:0.00} | {Show(m.Integrated)} | {Show(m.MomentaryMax)} | {m.Peak:0.0} | {m.MomentaryMax - musicLoudness:+0.0;-0.0} | {Show(m.Own)} |"));
table.AppendLine(string.Create(inv, $"\nThe music's mean integrated loudness: {musicLoudness:0.0} LUFS."));
Console.Write(table);
if (outFile != null) File.WriteAllText(outFile, table.ToString());
if (keep == null) Directory.Delete(dir, recursive: true);
return 0;

string Show(double v) => double.IsNegativeInfinity(v) || v < -69 ? "–" : v.ToString("0.0", inv);

Meter Measure(string name, float[] samples, int rate)
{
    // Short clips are padded to 400 ms so the momentary meter has a whole window to read.
    int n = Math.Max(samples.Length, rate * 2 / 5 + 1);
    string path = Path.Combine(dir, Regex.Replace(name, "[^A-Za-z0-9]+", "_") + ".wav");
    WriteWav(path, samples, n, rate);
    var psi = new ProcessStartInfo("ffmpeg", ["-hide_banner", "-nostats", "-v", "verbose", "-i", path, "-filter_complex", "ebur128=peak=sample:framelog=verbose", "-f", "null", "-"])
    {
        RedirectStandardError = true, RedirectStandardOutput = true,
    };
    using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg could not be started");
    string log = p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed on {path}: {log}");
    double momentaryMax = double.NegativeInfinity;
    foreach (Match m in Regex.Matches(log, @"\bM:\s*(-?[0-9.]+|-inf)"))
        if (double.TryParse(m.Groups[1].Value, NumberStyles.Float, inv, out double v)) momentaryMax = Math.Max(momentaryMax, v);
    var summary = log[log.LastIndexOf("Summary:", StringComparison.Ordinal)..];
    double integrated = double.Parse(Regex.Match(summary, @"I:\s*(-?[0-9.]+) LUFS").Groups[1].Value, inv);
    double peak = double.Parse(Regex.Match(summary, @"Peak:\s*(-?[0-9.]+|-inf) dBFS").Groups[1].Value.Replace("-inf", "-200"), inv);
    // The game's own meter, for the music its integrated loudness, for an effect its loudest 400 ms: what it levels by.
    double own = music.Contains(name) ? Loudness.Integrated(samples, rate) : Loudness.LoudestMoment(samples, rate);
    return new Meter(integrated, momentaryMax, peak, own);
}

static void WriteWav(string path, float[] samples, int count, int rate)
{
    using var w = new BinaryWriter(File.Create(path));
    w.Write("RIFF"u8); w.Write(36 + count * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(count * 2);
    for (int i = 0; i < count; i++)
    {
        float v = i < samples.Length ? samples[i] : 0f;
        w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767));
    }
}

record Meter(double Integrated, double MomentaryMax, double Peak, double Own);
