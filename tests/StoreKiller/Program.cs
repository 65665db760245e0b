using System.Diagnostics;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

// Usage: Tarvo.StoreKiller <progress file>
// Counts "monedas" up from what the file holds, one store write per step, and prints each value once its
// write has completed. Anything the log says goes to stderr. Stops by itself after a minute.
var log = new Log();
log.Written += (level, message) => Console.Error.WriteLine($"{level}: {message}");
var store = new PreferenceStore(args[0], log);

// Padding makes each write span several disk blocks, so a kill can land in the middle of one.
if (!store.HasKey("padding00"))
{
    for (var k = 0; k < 16; k++) store.SetString($"padding{k:D2}", new string((char)('a' + k), 600));
}

var clock = Stopwatch.StartNew();
for (var i = store.GetInt("monedas") + 1; clock.Elapsed < TimeSpan.FromMinutes(1); i++)
{
    store.SetInt("monedas", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
