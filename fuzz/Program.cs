using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Tarvo.Fuzz;

// Usage: dotnet run --project fuzz -- [--seconds N | --inputs N] [--seed SEED] [--found DIR] [READER...]
// Feeds generated hostile inputs to each reader (all when none is named) for N seconds or N inputs per reader, on every
// core. A reader that lets an unexpected exception escape fails the run: the smallest failing input is written to
// the found folder (default fuzz/found) and the exception is printed. Exit code 1 then, 0 otherwise.
var seconds = 5;
long inputs = -1;
string? seed = null;
var found = Path.Combine("fuzz", "found");
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--inputs": inputs = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = args[++i]; break;
        case "--found": found = args[++i]; break;
        case "--list": foreach (var r in Readers.All) Console.WriteLine(r.Name); return 0;
        default: names.Add(args[i]); break;
    }
}
var chosen = names.Count == 0 ? Readers.All : Readers.All.Where(r => names.Contains(r.Name)).ToList();
if (chosen.Count != Math.Max(names.Count, chosen.Count) || (names.Count > 0 && chosen.Count != names.Count))
{
    Console.Error.WriteLine($"unknown reader; the readers are: {string.Join(", ", Readers.All.Select(r => r.Name))}");
    return 2;
}

var failed = 0;
foreach (var reader in chosen)
{
    var mutator = new Mutator(reader.Seeds());
    var smallest = (Input: (byte[]?)null, Error: (Exception?)null);
    var gate = new object();
    long count = 0;
    var clock = Stopwatch.StartNew();
    try
    {
        mutator.Inputs.Sample(data =>
        {
            Interlocked.Increment(ref count);
            try { reader.Read(data); }
            catch (Exception e)
            {
                lock (gate) if (smallest.Input is null || data.Length < smallest.Input.Length) smallest = (data, e);
                throw;
            }
        }, writeLine: _ => { }, seed: seed, iter: inputs, time: inputs < 0 ? seconds : -1, print: d => $"{d.Length} bytes");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reader.Name}: {count} inputs in {clock.Elapsed.TotalSeconds:F0} s, nothing escaped"));
    }
    catch (Exception e)
    {
        failed++;
        Directory.CreateDirectory(found);
        var file = Path.Combine(found, $"{reader.Name}-{DateTime.UtcNow:yyyyMMddHHmmss}.bin");
        if (smallest.Input is { } bad) File.WriteAllBytes(file, bad);
        Console.WriteLine($"{reader.Name}: FOUND after {count} inputs: {smallest.Error?.GetType().Name}: {smallest.Error?.Message} (input in {file})");
        Console.Error.WriteLine(smallest.Error?.ToString() ?? e.ToString());
    }
}
Readers.CleanUp();
return failed == 0 ? 0 : 1;
