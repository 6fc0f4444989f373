using System.Diagnostics;
using Freewheel.Platform.Storage;

namespace Freewheel.Bench;

/// <summary>The key-value store's cost per write, per end-of-frame commit, and of an idle frame end.</summary>
public sealed class StoreWriteBenchmark : IBenchmark
{
    public string Name => "store-write";

    public bool Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-").FullName;
        try
        {
            using var store = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName));
            for (int i = 0; i < 200; i++) { store.SetInt("warm" + (i % 20), i); store.Commit(); }

            // A write is a memory update; the file sees it at the end of the frame.
            string[] keys = Enumerable.Range(0, 50).Select(i => "Key" + i).ToArray();
            const int writes = 200_000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++) store.SetInt(keys[i % keys.Length], i);
            sw.Stop();
            store.Commit();
            output.WriteLine($"  SetInt: {sw.Elapsed.TotalMilliseconds * 1_000_000 / writes:0} ns per write (in memory)");

            foreach (int perFrame in new[] { 1, 10, 100 })
            {
                const int frames = 500;
                sw.Restart();
                for (int f = 0; f < frames; f++)
                {
                    for (int k = 0; k < perFrame; k++) store.SetInt(keys[k % keys.Length], f);
                    store.Commit();
                }
                sw.Stop();
                double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
                output.WriteLine($"  frame with {perFrame,3} write(s): {us:0} us per commit, {us / perFrame:0.0} us per write");
            }

            // A frame that writes nothing must cost nothing and allocate nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < 100_000; f++) store.Commit();
            sw.Stop();
            long idle = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"  idle frame end: {sw.Elapsed.TotalMilliseconds * 10:0.0} ns, {idle} bytes allocated over 100000 frames");
            return idle == 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
