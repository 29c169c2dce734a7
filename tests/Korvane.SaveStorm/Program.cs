using Korvane.Platform.Storage;
using Korvane.SaveStorm;

// Usage: Korvane.SaveStorm FOLDER. Reads the saves in FOLDER, says how many writes they hold, then goes on with the
// sequence, printing each write's number once it returned, until it is killed (or after a million writes).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Korvane.SaveStorm FOLDER");
    return 2;
}

var store = new SettingsStore(args[0]);
int done = SaveSequence.WritesIn(store, out string problem);
if (done < 0)
{
    Console.WriteLine($"broken {problem}");
    return 1;
}

Console.WriteLine($"start {done}");
for (int w = done + 1; w < done + 1_000_000; w++)
{
    SaveSequence.Write(store, w);
    Console.WriteLine($"wrote {w}");
}

return 0;
