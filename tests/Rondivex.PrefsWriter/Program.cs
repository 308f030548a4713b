using Rondivex.Engine;

// Usage: Rondivex.PrefsWriter FILE PREFIX FIRST COUNT [together]
// Writes PREFIX+i = i (an integer) and PREFIX+"s"+i = "v"+i (a string) for i = FIRST, FIRST+1, ...
// (COUNT of them, or until killed when COUNT is negative) and prints i on its own line once the store says both
// are in the file (a write returns at once and reaches the file on the store's writer thread; Flush waits for
// it), so every printed number is a write the store has confirmed.
// With "together", each i is instead a layout written as one group: PREFIX+0 .. PREFIX+24 = i and
// PREFIX+"level"+i = "playing", the way the track generator saves a newly drawn layout.
// Exits with 1, printing the error lines to stderr, if the store logged any error, and with 3 as soon as its
// standard input closes.

if (args.Length is not (4 or 5) || !int.TryParse(args[2], out int first) || !int.TryParse(args[3], out int count)
    || args.Length == 5 && args[4] != "together")
{
    Console.Error.WriteLine("usage: Rondivex.PrefsWriter FILE PREFIX FIRST COUNT [together]");
    return 2;
}
string file = args[0], prefix = args[1];
bool together = args.Length == 5;
Log.EchoToConsole = false; // stdout carries only the numbers

// The test holds this writer's input open: when it closes (the test ended, or its process died), the writer ends
// too, instead of writing on, or trying for ever at a file that was taken away.
var inputWatch = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(3);
});
inputWatch.IsBackground = true;
inputWatch.Start();

using (var store = new SqlitePreferencesStore(file))
{
    for (int i = first; count < 0 || i < first + count; i++)
    {
        if (together)
        {
            int layout = i;
            store.WriteTogether(() =>
            {
                for (int slot = 0; slot < 25; slot++) store.SetInt(prefix + slot, layout);
                store.SetString(prefix + "level" + layout, "playing");
            });
        }
        else
        {
            store.SetInt(prefix + i, i);
            store.SetString(prefix + "s" + i, "v" + i);
        }
        // Another copy holding the file's lock makes the writer try again; it has confirmed once this is true.
        while (!store.Flush()) { }
        Console.WriteLine(i);
    }
}

var errors = Log.Snapshot().Where(l => l.Level == LogLevel.Error).ToList();
foreach (var line in errors) Console.Error.WriteLine(line.Text);
return errors.Count == 0 ? 0 : 1;
