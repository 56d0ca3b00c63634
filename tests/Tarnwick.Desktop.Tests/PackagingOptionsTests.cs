/*
 * Runs the program's entry point inside the test process with the options --version and
 * --export-icons, and checks the result. Both tests also parse the option on its own, then call
 * Program.Main through Capture, which swaps Console.Out for a buffer and hands back the text. The
 * export test reads the written files back from a temporary folder that it deletes itself.
 */
using System.Buffers.Binary;

namespace Tarnwick.Desktop.Tests;

public sealed class PackagingOptionsTests
{
    [Fact]
    public void VersionPrintsTheStampedVersionAndQuits()
    {
        Assert.True(CommandLine.Parse(["--version"]).Version);
        var text = Capture(() => Assert.Equal(0, Program.Main(["--version"])));
        // Console line endings differ by platform, so "\r\n" is folded to "\n" before comparing.
        Assert.Equal($"Tarnwick {ProgramVersion.Text}\n", text.Replace("\r\n", "\n"));
        // Set by the release script, else derived from the checkout: never empty.
        Assert.Matches(@"^\d+\.\d+\.\d+", ProgramVersion.Text);
    }

    [Fact]
    public void IconsAreWrittenAsPngFilesOfEachSize()
    {
        var dir = Directory.CreateTempSubdirectory("tarnwick-icons-");
        try
        {
            Assert.Equal("d", CommandLine.Parse(["--export-icons", "d"]).ExportIconsDir);
            Capture(() => Assert.Equal(0, Program.Main(["--export-icons", dir.FullName])));
            foreach (var size in Content.GameIcon.Sizes)
            {
                var png = File.ReadAllBytes(Path.Combine(dir.FullName, $"tarnwick-{size}.png"));
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png.Take(8));
                // The header chunk: width, height, 8 bits, RGBA.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
                // The 8-byte signature and the chunk's 4-byte length and 4-byte type put the width
                // at 16 and the height at 20.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
                Assert.Equal((8, 6), (png[24], png[25]));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static string Capture(Action run)
    {
        var old = Console.Out;
        var w = new StringWriter();
        try
        {
            Console.SetOut(w);
            run();
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even when an assertion
            // inside run throws.
            Console.SetOut(old);
        }
        return w.ToString();
    }
}
