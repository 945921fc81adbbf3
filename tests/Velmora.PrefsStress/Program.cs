using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;

// Usage: Velmora.PrefsStress <folder> [keys=8] [seconds=20]
// Each "frame" sets every key "k0".."kN-1" to the same frame counter and commits, as the game's frame end does.
// The counter continues from what the store holds, so runs that follow one another keep counting up.
// It stops by itself after the given seconds so a forgotten copy never lingers.
// Usage: Velmora.PrefsStress --settings <file>
// Saves the desktop settings to the file once and prints "saved" or "not saved" (for runs under a file-size limit).

// As the game does: a write past a file-size limit fails with an error instead of ending the process.
FileSizeLimit.IgnoreSignal();
if (args is ["--settings", var settingsFile])
{
    bool saved = new DesktopSettings { WindowWidth = { Value = 1600 } }.Save(settingsFile, new Log { Sink = Console.Error });
    Console.Out.WriteLine(saved ? "saved" : "not saved");
    return 0;
}
if (args.Length < 1) { Console.Error.WriteLine("usage: Velmora.PrefsStress <folder> [keys] [seconds]"); return 2; }
string folder = args[0];
int keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 20;

var log = new Log { Sink = Console.Error };
var store = new FilePreferenceStore(folder, log);
if (!store.IsPersistent) return 3;
int frame = store.GetInt("k0");
var names = Enumerable.Range(0, keys).Select(i => "k" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
var clock = System.Diagnostics.Stopwatch.StartNew();
bool announced = false;
while (clock.Elapsed.TotalSeconds < seconds)
{
    frame++;
    foreach (var n in names) store.SetInt(n, frame);
    store.SetInt("frames written", frame);
    store.Commit();
    if (store.IsFailing) return 4;
    if (!announced) { Console.Out.WriteLine("committing"); Console.Out.Flush(); announced = true; }
}
return 0;
