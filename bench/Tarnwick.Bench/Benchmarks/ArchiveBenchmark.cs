/*
 * Builds one archive in memory, then repeatedly parses its bytes and loads the banner from the
 * result, timing the two steps apart. Each round parses anew, so a load works on an archive that
 * no earlier round has loaded from. Times are reported as medians, allocations as the last round's
 * figures.
 */
using System.Diagnostics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// A banner archive of four 512x128 pictures: median time to read it (as a download or a cache
/// hit does, in the background) and to load its banner description with the pictures (on the
/// main thread, once per banner shown), and the bytes each allocates.
/// </summary>
public sealed class ArchiveBenchmark : IBenchmark
{
    public string Name => "archive";

    public string Description => "banner archive of four 512x128 pictures: read and load times";

    public void Run(TextWriter output)
    {
        var random = new Random(3);
        var sprites = new Sprite[4];
        for (var i = 0; i < sprites.Length; i++)
        {
            var t = new Texture2D(512, 128, "banner" + i);
            // Red wraps at a byte (x = 300, y = 0 gives 44) and blue is noise from a fixed seed,
            // so the pictures hold detail that compresses badly.
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                    t.SetPixel(x, y, Color.FromBytes((byte)(x ^ y), (byte)(y * 2), (byte)random.Next(256)));
            sprites[i] = Sprite.Create(t);
        }
        var writer = new AssetArchiveWriter();
        writer.AddAsset("baner", new BanerStructure { Identifier = "com.quillmarsh.plorrin", platform = TargetPlatform.Desktop, sprites = sprites });
        var bytes = writer.ToBytes();

        const int rounds = 40;
        var parse = new double[rounds];
        var load = new double[rounds];
        long parseBytes = 0, loadBytes = 0;
        // Rounds -5 to -1 only warm up the code; they are dropped before r is used as an index.
        for (var r = -5; r < rounds; r++)
        {
            // Counts this thread's allocations only; work done on other threads would not show.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var archive = AssetArchive.Parse(bytes);
            var tParse = sw.Elapsed.TotalMilliseconds;
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            var asset = archive.LoadAsset<BanerStructure>("baner") ?? throw new InvalidOperationException("the banner did not load");
            var tLoad = sw.Elapsed.TotalMilliseconds;
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            if (asset.sprites.Length != sprites.Length) throw new InvalidOperationException("pictures lost");
            if (r < 0) continue;
            parse[r] = tParse;
            load[r] = tLoad;
            parseBytes = a1 - a0;
            loadBytes = a2 - a1;
        }
        Array.Sort(parse);
        Array.Sort(load);
        output.WriteLine($"archive of {bytes.Length} bytes, {sprites.Length} pictures");
        // With 40 sorted rounds, index 20 is the upper of the two middle values.
        output.WriteLine($"archive: archive_bytes={bytes.Length} read_ms={parse[rounds / 2]:F3} load_ms={load[rounds / 2]:F3} read_alloc={parseBytes} load_alloc={loadBytes}");
    }
}
