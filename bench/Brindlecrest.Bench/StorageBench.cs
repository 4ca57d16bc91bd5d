/*
 * Times two things in one temp folder: setting a single preference, and writing the saved
 * preferences file again through AtomicFile. The store is filled and saved first, then 400 changes
 * are timed one by one, and after another save the file's bytes serve as the content of 100 timed
 * writes. Report prints both sets, and the last line gives the ratio of their medians.
 */
using System.Diagnostics;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Bench;

/// <summary>
/// What a preference change costs the frame that makes it, next to what the durable write itself costs
/// (temp file, flush to disk, rename), both against the 16.7 ms budget of a 60 fps frame.
/// </summary>
internal static class StorageBench
{
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int Changes = 400;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-");
        try
        {
            var preferences = new PreferencesStore(dir.FullName);
            for (int i = 0; i < 20; i++)
                preferences.SetInt($"packages_{i}", i);
            preferences.Save();

            var onFrame = new double[Changes];
            for (int i = 0; i < Changes; i++)
            {
                var watch = Stopwatch.StartNew();
                // The value differs on each pass, so no call sets what is already stored.
                preferences.SetInt("packages_Chicago", i);
                onFrame[i] = watch.Elapsed.TotalMilliseconds;
            }
            // Has to come before the read below, so that the durable writes carry the content with
            // the changed key in it.
            preferences.Save();

            byte[] content = File.ReadAllBytes(Path.Combine(dir.FullName, PreferencesStore.FileName));
            // A separate target keeps these writes off the store's own file.
            string target = Path.Combine(dir.FullName, "durable.json");
            var durable = new double[Changes / 4];
            for (int i = 0; i < durable.Length; i++)
            {
                var watch = Stopwatch.StartNew();
                AtomicFile.Write(target, content);
                durable[i] = watch.Elapsed.TotalMilliseconds;
            }

            Report("preference change, on the frame", onFrame);
            Report("durable write, in the background", durable);
            Console.WriteLine($"  the frame pays {Median(onFrame) / Median(durable):P2} of a durable write");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Report(string what, double[] samples)
    {
        Array.Sort(samples);
        // Index 396 of the 400 changes, but index 99 of the 100 durable writes, which is simply
        // the slowest one.
        double p99 = samples[(int)(samples.Length * 0.99)];
        Console.WriteLine($"{what}: median {Median(samples):0.000} ms, p99 {p99:0.000} ms ({Median(samples) / FrameBudgetMs:P2} of the 16.7 ms frame)");
    }

    private static double Median(double[] samples)
    {
        // Sorts a copy, so callers may pass samples in any order; with an even count it takes the
        // upper of the two middle values.
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
