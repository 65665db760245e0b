/*
 * Expresses the cost of building the content as a multiple of plain JSON parsing, measured side by
 * side. Run first loads the content and reads the raw files into memory, so Parse times no disk
 * reads. Its local functions Build and Parse share that state and run untimed first, then timed in
 * each round. The medians go to standard output; load errors go to the error stream with exit code
 * 1.
 */
using System.Diagnostics;
using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Bench;

/// Times the scene builder: every template and scene of the content built into objects (without waking them), round
/// after round, against reading the same files' JSON into documents, in turns within one run (see bench/README.md).
internal static class LoadBench
{
    /// Runs the measurement and prints one JSON line.
    public static int Run(int rounds)
    {
        var log = new Log();
        var content = TarvoGame.LoadContent();
        if (!content.Errors.Ok)
        {
            foreach (var m in content.Errors.Messages) Console.Error.WriteLine(m);
            return 1;
        }
        var texts = new List<byte[]>();
        foreach (var folder in new[] { "scenes", "templates", "maps" })
        {
            var dir = Path.Combine(content.Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
                if (f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".tmj", StringComparison.Ordinal)) texts.Add(File.ReadAllBytes(f));
        }
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };

        void Build()
        {
            content.Validate(runtime);
            // Stops the run on a failed build, so its time never enters the figures.
            if (!content.Errors.Ok) throw new InvalidOperationException(content.Errors.Messages[0]);
        }
        void Parse()
        {
            // Disposing gives the document's pooled buffers back, so later rounds can reuse them.
            foreach (var t in texts) JsonDocument.Parse(t, options).Dispose();
        }

        // A second of each first, so that both run the code the runtime compiled to its final form.
        for (var clock = Stopwatch.StartNew(); clock.ElapsedMilliseconds < 1000;) { Build(); Parse(); }
        var build = new double[rounds];
        var parse = new double[rounds];
        var ratio = new double[rounds];
        var buildBytes = 0L;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            Build();
            var t1 = Stopwatch.GetTimestamp();
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Parse();
            var t2 = Stopwatch.GetTimestamp();
            build[r] = (t1 - t0) * FrameStats.MsPerTick;
            parse[r] = (t2 - t1) * FrameStats.MsPerTick;
            // Divides within a round, so a slow spell covering both halves largely cancels out.
            // Builds of 10, 20, 90 ms over parses of 5, 20, 30 give ratios 2, 1, 3 and median 2,
            // though the two medians alone would give 1.
            ratio[r] = build[r] / parse[r];
        }
        using var stdout = Console.OpenStandardOutput();
        using (var w = new Utf8JsonWriter(stdout))
        {
            var b = FrameStats.Median(build);
            var p = FrameStats.Median(parse);
            w.WriteStartObject();
            w.WriteString("measure", "load");
            w.WriteNumber("rounds", rounds);
            w.WriteNumber("files", texts.Count);
            w.WriteNumber("build_median_ms", Math.Round(b, 3));
            w.WriteNumber("json_median_ms", Math.Round(p, 3));
            w.WriteNumber("build_over_json_ratio", Math.Round(FrameStats.Median(ratio), 2));
            // Whole-number division: rounds must be at least 1, which the check of --runs ensures.
            w.WriteNumber("build_alloc_bytes_per_round", buildBytes / rounds);
            w.WriteEndObject();
        }
        // Must follow the writer's disposal, which flushes the JSON; earlier, the newline would
        // come out first.
        stdout.WriteByte((byte)'\n');
        return 0;
    }
}
