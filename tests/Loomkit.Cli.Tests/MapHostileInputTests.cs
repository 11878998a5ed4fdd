using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Loomkit.Cli.Tests;

/// <summary>
/// Maps made to break the reader: each is refused with one "FILE: PLACE: REASON" line and exit code 1
/// by `loomkit` run as a process whose managed heap is capped, so a reader that runs out of stack or
/// memory shows as a crash rather than taking the test host with it.
/// </summary>
public class MapHostileInputTests
{
    /// <summary>Far below what the attacks reached unbounded (gigabytes), far above what a refusal needs.</summary>
    private const long HeapLimit = 384L << 20;

    private const string Tsx = """
        <?xml version="1.0" encoding="UTF-8"?>
        <tileset name="kinds" tilewidth="8" tileheight="8" tilecount="3" columns="3">
         <image source="IMAGE" width="24" height="8"/>
        </tileset>
        """;

    private static string Tmx(string body, int w = 3, int h = 2) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" width="{w}" height="{h}" tilewidth="1" tileheight="1" infinite="0">
         <tileset firstgid="1" source="kinds.tsx"/>
         {body}
        </map>
        """;

    private static string KindsLayer(string data, string attrs = "encoding=\"csv\"") =>
        $"""<layer id="1" name="kinds" width="3" height="2"><data {attrs}>{data}</data></layer>""";

    /// <summary>512 MiB of zeros in a stream of about half a megabyte.</summary>
    private static string Bomb(Func<Stream, Stream> wrap)
    {
        var ms = new MemoryStream();
        using (var z = wrap(ms))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 512; i++) z.Write(zeros);
        }
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>A real 1 × 1 PNG whose header claims 16000 × 16000 pixels.</summary>
    private static byte[] HugePng()
    {
        var png = TinyPng.Solid(1, 1, 1, 2, 3);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 16000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 16000);
        return png;
    }

    private static readonly string Nested = Tmx(
        string.Concat(Enumerable.Repeat("<group name=\"g\">", 20000)) + KindsLayer("1,2,3,0,1,2") + string.Concat(Enumerable.Repeat("</group>", 20000)));

    private static readonly string Plain = Tmx(KindsLayer("1,2,3,0,1,2"));

    /// <summary>Label, map file, its text, the tileset's picture, the line's start after "loomkit map: " and the folder.</summary>
    public static TheoryData<string, string, string, string, string> Attacks => new()
    {
        { "nested groups", "m.tmx", Nested, "kinds.png", "m.tmx: group 'g' group 'g': groups are nested more than 64 deep" },
        { "zlib bomb", "m.tmx", Tmx(KindsLayer(Bomb(m => new ZLibStream(m, CompressionLevel.Fastest)), "encoding=\"base64\" compression=\"zlib\"")), "kinds.png",
            "m.tmx: layer 'kinds': zlib data unpacks to more than the 24 bytes the layer's cells need" },
        { "gzip bomb", "m.tmx", Tmx(KindsLayer(Bomb(m => new GZipStream(m, CompressionLevel.Fastest)), "encoding=\"base64\" compression=\"gzip\"")), "kinds.png",
            "m.tmx: layer 'kinds': gzip data unpacks to more than the 24 bytes the layer's cells need" },
        { "image at /dev/zero", "m.tmx", Plain, "/dev/zero", "kinds.tsx: tileset 'kinds': image 'zero' is larger than 64 MiB" },
        { "image of 16000 x 16000 pixels", "m.tmx", Plain, "huge.png",
            "kinds.tsx: tileset 'kinds': image 'huge.png' is 16000x16000 pixels; a tileset picture is at most 16384 pixels a side and 67108864 pixels in all" },
        // 50000 × 50000 cells overflow 32 bits: refused by the map's header before any layer is read.
        { "cells past 32 bits", "m.tmx", Tmx("""<layer id="1" name="kinds" width="50000" height="50000"><data encoding="csv">1</data></layer>""", 50000, 50000), "kinds.png",
            "m.tmx: map: column count 50000 does not fit the map file's 16-bit field (at most 32767)" },
        { "cells past the map limit", "m.tmx", Tmx("""<layer id="1" name="kinds" width="30000" height="30000"><data encoding="csv">1</data></layer>""", 30000, 30000), "kinds.png",
            "m.tmx: map: 30000x30000 is 900000000 cells; a map holds at most 4194304" },
        { "a JSON key given twice", "m.json", """{ "width": 3, "width": 4, "height": 2, "tilewidth": 1, "tileheight": 1, "tilesets": [], "layers": [] }""", "kinds.png",
            "m.json: file: not valid JSON: Duplicate property 'width'" },
        // a value of a hundred thousand characters once came back whole in the message
        { "a value far too long to quote", "m.tmx", Plain.Replace("orientation=\"orthogonal\"", "orientation=\"" + new string('a', 100000) + "\""), "kinds.png",
            "m.tmx: map: orientation '" + new string('a', 64) + "…' (100000 characters): only orthogonal maps have square cells" },
        { "a gzipped map that unpacks past the cap", "m.tmx.gz", "", "kinds.png", "m.tmx.gz: file: the map file unpacks to more than 128 MiB" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Attacks_on_the_reader_are_refused_with_one_line_in_bounded_memory(string label, string file, string map, string image, string expected)
    {
        using var s = new Scratch();
        s.Write("kinds.tsx", Tsx.Replace("IMAGE", image));
        s.Write("kinds.png", TinyPng.Solid(24, 8, 10, 200, 10));
        s.Write("huge.png", HugePng());
        if (file.EndsWith(".gz")) s.Write(file, GzipOfZeros(200));
        else s.Write(file, map);

        var (code, stdout, stderr) = Loomkit("map", s[file], "--out", s["out"]);
        Assert.True(code == 1, $"{label}: exit code {code}; {stderr}");
        Assert.True(stderr.StartsWith("loomkit map: " + Path.Combine(s.Path, expected)), stderr);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(s["out"]));
    }

    private static byte[] GzipOfZeros(int mib)
    {
        var ms = new MemoryStream();
        using (var z = new GZipStream(ms, CompressionLevel.Fastest))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < mib; i++) z.Write(zeros);
        }
        return ms.ToArray();
    }

    [Fact]
    public void Watch_reports_a_map_it_cannot_read_and_keeps_watching()
    {
        using var s = new Scratch();
        s.Write("game/src/code/main.lua", "function Main() end\n");
        s.Write("game/res/map/kinds.tsx", Tsx.Replace("IMAGE", "kinds.png"));
        s.Write("game/res/map/kinds.png", TinyPng.Solid(24, 8, 10, 200, 10));
        s.Write("game/res/map/m.tmx", Nested);

        var (process, stdout, stderr) = Start("watch", s["game"], "--out", s["dev"]);
        using (process)
        {
            try
            {
                // The first pack is over when the watcher says the folder is current; a crash ends the output first.
                string? line;
                while ((line = stdout.ReadLine()) != null && !line.Contains(" is current; watching ")) { }
                if (line == null) Assert.Fail("the watcher ended: " + Drain(process, stderr));
                Assert.False(process.HasExited);
                var notice = Pelloran.Loomkit.ReloadNotice.Read(s["dev"])!;
                Assert.Equal("res/map/m.tmx: group 'g' group 'g': groups are nested more than 64 deep", notice.Error);
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
    }

    private static string Drain(Process p, Task<string> stderr)
    {
        p.WaitForExit();
        return $"exit code {p.ExitCode}: {stderr.Result}";
    }

    /// <summary>Standard error is read from the start: a crash's report is long and would block the child on a full pipe.</summary>
    private static (Process process, StreamReader stdout, Task<string> stderr) Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "loomkit.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_GCHeapHardLimit"] = HeapLimit.ToString("X");
        // A crash should not leave a core dump of the capped process behind.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        var p = Process.Start(start)!;
        return (p, p.StandardOutput, p.StandardError.ReadToEndAsync());
    }

    private static (int code, string stdout, string stderr) Loomkit(params string[] args)
    {
        var (p, stdout, stderr) = Start(args);
        using (p)
        {
            var output = stdout.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output, stderr.Result);
        }
    }
}
