using System.Diagnostics;
using Sizzlebun.Engine.Storage;

// Writes preferences in a loop and acknowledges each write on stdout once it has returned,
// so a test can kill this process at any moment and check what survived.
//   Sizzlebun.PreferenceProbe <store-file> <first-index> [max-seconds]
// Write i goes to key "k{i % 50}": a string "{i}" when i % 3 == 0, else the integer i.
if (args.Length < 2 || !long.TryParse(args[1], out var first))
{
    Console.Error.WriteLine("usage: Sizzlebun.PreferenceProbe <store-file> <first-index> [max-seconds]");
    return 2;
}
// Bounded so a probe left behind by a crashed test does not run forever.
var maxSeconds = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 30;

using var store = PreferenceStore.Open(args[0]);
Console.Out.WriteLine("ready");
Console.Out.Flush();

var clock = Stopwatch.StartNew();
for (var i = first; clock.Elapsed.TotalSeconds < maxSeconds; i++)
{
    var key = $"k{i % 50}";
    if (i % 3 == 0) store.SetString(key, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    else store.SetInt(key, checked((int)i));
    Console.Out.WriteLine($"ack {i}");
    Console.Out.Flush();
}
return 0;
