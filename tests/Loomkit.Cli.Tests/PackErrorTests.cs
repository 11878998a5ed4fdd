/*
 * Runs the packer on the small fixture game after one thing has been spoiled, and checks which
 * file, place, line and reason the resulting PackException names. Each test starts from the same
 * pair: a BundleScope for the bundles the packer opens and a Scratch folder into which the
 * constructor writes the game. A test then adds its bad file or option, calls Packer.Run, and
 * looks at both the exception and what lies in the output folder. One test goes through
 * Program.Main instead, to see the exit code and the text on the console. The base-script test
 * sits in a class of its own because it changes SourceTree.BaseScriptsFolder, which is static.
 */
using Loomkit.Cli.Pack;
using Pelloran.Engine;

namespace Loomkit.Cli.Tests;

/// <summary>Bad input stops the build with the file, the place and the reason, and leaves the output as it was.</summary>
public class PackErrorTests : IDisposable
{
    // First, so that the bundles the packer opens are this test's alone.
    private readonly BundleScope _bundles = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists when
    /// WriteGame fills it.
    /// </summary>
    private readonly Scratch _s = new();

    /// <summary>
    /// xUnit builds a new instance for each theory row as well as for each fact, so a bad file
    /// written by one case cannot spoil the next.
    /// </summary>
    public PackErrorTests() => PackFixtures.WriteGame(_s);

    public void Dispose()
    {
        // The bundle scope ends before the folder goes, because the bundles opened in it come from
        // files in that folder.
        _bundles.Dispose();
        _s.Dispose();
    }

    // A 2 x 1 map whose one tileset is the fixture's 16 x 8 picture cut into two tiles (kind 1 and 2).
    private static string TownMap(string picture) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" width="2" height="1" tilewidth="8" tileheight="8" infinite="0">
         <tileset firstgid="1" name="ground" tilewidth="8" tileheight="8" tilecount="2" columns="2"><image source="{picture}" width="16" height="8"/></tileset>
         <layer id="1" name="kinds" width="2" height="1"><data encoding="csv">1,2</data></layer>
        </map>
        """;

    /// <summary>
    /// In this raw string a single brace is literal JSON and a double brace inserts a value. The
    /// fields argument is therefore the inside of an object without its own braces: passing
    /// "Colour": 3 gives "fields": { "Colour": 3 }, and an empty string gives an object with no
    /// fields.
    /// </summary>
    private static string Template(string fields, string type = "PackProbe") => $$"""
        { "format": "pelloran.template", "version": 1,
          "objects": [ { "name": "Broken", "components": [ { "type": "{{type}}", "fields": { {{fields}} } } ] } ] }
        """;

    // case, file to write (relative to the game), its content, the file named in the error, the place, a piece of the reason
    public static TheoryData<string, string, string, string, string, string> Cases() => new()
    {
        { "unreadable image", "res/art/common/broken.png", "this is text", "res/art/common/broken.png", "", "not a readable PNG or JPEG image" },
        { "missing asset", "res/ui/login/Broken.template.json", Template("""  "Icon": { "$asset": { "bundle": "art/common", "name": "nothere" } } """),
            "res/ui/login/Broken.template.json", "asset reference {bundle \"art/common\", name \"nothere\"}", "bundle 'art/common.bundle' has no Sprite named 'nothere'" },
        { "asset of the wrong type", "res/ui/login/Broken.template.json", Template("""  "Face": { "$asset": { "bundle": "art/common", "name": "halves" } } """),
            "res/ui/login/Broken.template.json", "asset reference {bundle \"art/common\", name \"halves\"}", "has no Font named 'halves'" },
        { "missing bundle", "res/ui/login/Broken.template.json", Template("""  "Icon": { "$asset": { "bundle": "art/gone", "name": "x" } } """),
            "res/ui/login/Broken.template.json", "asset reference {bundle \"art/gone\", name \"x\"}", "there is no bundle 'art/gone.bundle'" },
        { "dependency cycle", "res/art/common/Back.template.json", Template("""  "Notes": { "$asset": { "bundle": "ui/login", "name": "notes" } } """),
            "res/ui/login/LoginPanel.template.json", "", "dependency cycle: art/common.bundle -> ui/login.bundle -> art/common.bundle" },
        { "unknown component type", "res/ui/login/Broken.template.json", Template("", "NoSuchThing"),
            "res/ui/login/Broken.template.json", "", "unknown component type 'NoSuchThing' on 'Broken'" },
        { "unknown field", "res/ui/login/Broken.template.json", Template("""  "Colour": 3 """),
            "res/ui/login/Broken.template.json", "", "PackProbe has no field 'Colour'" },
        { "template not JSON", "res/ui/login/Broken.template.json", "{ \"format\": ", "res/ui/login/Broken.template.json", "", "not valid JSON" },
        { "template with two roots", "res/ui/login/Broken.template.json", """{"format":"pelloran.template","version":1,"objects":[{"name":"a"},{"name":"b"}]}""",
            "res/ui/login/Broken.template.json", "", "exactly one object" },
        { "sprite outside its image", "res/art/common/halves.sprites.json", """{ "sprites": [ { "name": "a", "rect": [0, 0, 8, 8] }, { "name": "b", "rect": [12, 0, 8, 8] } ] }""",
            "res/art/common/halves.sprites.json", "sprites[1]", "does not lie inside the 16x8 image" },
        { "sprite named twice", "res/art/common/halves.sprites.json", """{ "sprites": [ { "name": "a", "rect": [0, 0, 8, 8] }, { "name": "a", "rect": [8, 0, 8, 8] } ] }""",
            "res/art/common/halves.sprites.json", "sprites[1]", "the name 'a' is used twice" },
        { "sprites of no image", "res/art/common/ghost.sprites.json", """{ "sprites": [] }""", "res/art/common/ghost.sprites.json", "", "no image of that name" },
        { "font file missing", "res/art/common/sys.font.json", """{ "path": "/nonexistent/font.ttc", "install": "fonts-example" }""",
            "res/art/common/sys.font.json", "path", "the font file '/nonexistent/font.ttc' does not exist (install the Debian package fonts-example)" },
        { "language header with two bars", "src/config/language/uitext_cn.txt", "A|b\ntext\nA|b|c\n", "src/config/language/uitext_cn.txt", "line 3", "exactly one \"|\"" },
        { "skeleton region not in its atlas", "res/art/common/hero.skeleton.json",
            """{ "skeleton": { "version": 1, "atlas": "halves" }, "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "a": { "region": "nope" } } } } }""",
            "res/art/common/hero.skeleton.json", "skins.default.s.a", "region 'nope' is not in the atlas" },
        { "skeleton atlas missing", "res/art/common/hero.skeleton.json", """{ "skeleton": { "version": 1, "atlas": "ghost" }, "bones": [ { "name": "root" } ] }""",
            "res/art/common/hero.skeleton.json", "skeleton.atlas", "this folder has no image named 'ghost'" },
        { "map with a tileset picture that is not there", "res/art/common/town.tmx", TownMap("gone.png"),
            "res/art/common/town.tmx", "tileset 'ground'", "image '" },
        { "map whose import takes a name another asset has", "res/ui/login/notes.tmx", TownMap("../../art/common/halves.png"),
            "res/ui/login/notes.tmx", "", "its import makes a text named 'notes', which res/ui/login/notes.txt also makes" },
        { "file directly in res", "res/stray.png", "x", "res/stray.png", "", "belong to no bundle" },
        { "script directly in src", "src/stray.lua", "x", "src/stray.lua", "", "lies directly in src/" },
        { "bad schema", "src/protobuf/bad.proto", "syntax = \"proto3\"; message {", "src/protobuf/bad.proto", "", "protoc failed" },
        { "generated file in the source", "src/../ver.t", "1.0.0", "", "", "" }, // ignored: only res/ and src/ are packed
    };

    /// <summary>
    /// The first argument just labels the row in the test runner. The file blamed need not be the
    /// file written: the cycle row writes Back.template.json in art/common, yet the error names
    /// LoginPanel.template.json, whose references close the circle from the other side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_stops_the_build_and_writes_nothing(string _, string rel, string content, string file, string place, string reason)
    {
        // The path may climb: "game/src/../ver.t" ends up as game/ver.t, beside res/ and src/
        // rather than inside either.
        _s.Write("game/" + rel, content);
        // This file plays the part of an earlier build, so the checks below can tell an untouched
        // output folder from a replaced one.
        var output = _s.Write("out/keep.txt", "an earlier build");
        var options = new PackOptions { Source = _s["game"], Output = _s["out"] };
        // An empty reason marks a row that must pack without error.
        if (reason.Length == 0)
        {
            Packer.Run(options);
            // A successful build replaces the whole output folder, so a file that is not part of
            // the new package must be gone. This is the counterpart of the failing rows, where the
            // same file must survive.
            Assert.False(File.Exists(_s["out/keep.txt"]));
            return;
        }
        var e = Assert.Throws<PackException>(() => Packer.Run(options));
        // Place is an empty string, not null, when the error concerns the file as a whole.
        Assert.Equal((file, place), (e.File, e.Place));
        // The table holds a piece of the reason, so the rest of the wording can change without
        // breaking a row.
        Assert.Contains(reason, e.Reason);
        Assert.Equal("an earlier build", File.ReadAllText(output));
        // The one entry is keep.txt, which shows that no half-written package was left next to it.
        Assert.Single(Directory.EnumerateFileSystemEntries(_s["out"]));
        // Looks beside the output folder as well: a working folder left behind by the failed build
        // would appear here as a third name. The names are sorted because the file system promises
        // no order.
        Assert.Equal(["game", "out"], Directory.EnumerateFileSystemEntries(_s.Path).Select(Path.GetFileName).Order());
    }

    // file, its content, the line named, the reason after "FILE:LINE: "
    [Theory]
    [InlineData("src/code/broken.lua", "local function f()\n  return 1\n", 3, "'end' expected (to close 'function' at line 1) near '<eof>'")]
    [InlineData("src/code/main.lua", "\uFEFFfunction Main()\n  local x = = 1\nend\n", 2, "unexpected symbol near '='")]
    [InlineData("src/code/a/very/long/folder/path/that/the/parser/shortens/in/its/own/messages/broken.lua", "x = 'open\n", 1, "unfinished string near ''open'")]
    public void A_script_that_does_not_parse_stops_the_build_with_file_and_line(string rel, string content, int line, string reason)
    {
        _s.Write("game/" + rel, content);
        var output = _s.Write("out/keep.txt", "an earlier build");
        var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["game"], Output = _s["out"] }));
        // The message is compared in full, so the long path has to appear whole and not in the
        // form the Lua parser abbreviates it to.
        Assert.Equal($"{rel}:{line}: {reason}", e.Message);
        // File and line are also available as separate properties, so a caller need not take the
        // message apart.
        Assert.Equal((rel, line), (e.File, e.Line));
        Assert.Equal("an earlier build", File.ReadAllText(output));
    }

    /// <summary>
    /// Each row breaks one option: a version with two parts, a version with a letter as its third
    /// part, a blur level above 3, and a switch date of 30 February, which no calendar has.
    /// </summary>
    [Theory]
    [InlineData("1.2", null, 0, "--version")]
    [InlineData("1.2.x", null, 0, "--version")]
    [InlineData("1.0.0", null, 4, "--blur")]
    [InlineData("1.0.0", "2030,2,30", 0, "--switch-date")]
    public void Bad_options_are_refused_before_anything_is_read(string version, string? switchDate, int blur, string option)
    {
        // The source folder is one that was never written. If the packer looked for it before
        // checking the options, the error would concern the folder and not the option.
        var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["nowhere"], Output = _s["out"], Version = version, SwitchDate = switchDate, Blur = blur }));
        // For a bad option, File holds the option's name as typed on the command line, not a path.
        Assert.Equal(option, e.File);
        Assert.False(Directory.Exists(_s["out"]));
    }

    /// <summary>
    /// LoginPort is one of the values that go into config.t, and giving it without SwitchDate is
    /// refused. The error names the missing option, not the one that was given.
    /// </summary>
    [Fact]
    public void Local_config_values_need_a_switch_date()
    {
        var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["game"], Output = _s["out"], LoginPort = 7000 }));
        Assert.Equal("--switch-date", e.File);
    }

    /// <summary>
    /// The output here would lie under res/, which the packer reads, so one build's result would
    /// become input of the next.
    /// </summary>
    [Fact]
    public void The_output_may_not_lie_inside_the_source()
    {
        var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["game"], Output = _s["game/res/out"] }));
        Assert.Contains("inside the source", e.Reason);
    }

    [Fact]
    public void The_command_reports_errors_on_stderr_with_exit_code_1_and_progress_lines_otherwise()
    {
        // Console.Out and Console.Error belong to the whole process, so the old writers are kept
        // and put back in the finally block even when an assertion fails.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // The good run comes first, on the untouched fixture. The same command is repeated
            // below with one broken image, so that image is what turns exit code 0 into 1.
            Assert.Equal(0, Program.Main(["pack", _s["game"], "--out", _s["out"], "--plain"]));
            Assert.Contains("] res/ui/login.bundle", stdout.ToString());
            _s.Write("game/res/art/common/broken.png", "x");
            Assert.Equal(1, Program.Main(["pack", _s["game"], "--out", _s["out"], "--plain"]));
            // The command puts its own prefix before the exception's text. An error without a
            // place reads FILE: REASON, with nothing between the two.
            Assert.Contains("loomkit pack: error: res/art/common/broken.png: not a readable PNG or JPEG image", stderr.ToString());
            // Here the exact code is left open; it must just differ from 0.
            Assert.NotEqual(0, Program.Main(["pack", _s["game"], "--out", _s["out"], "--blur", "5"]));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}

/// <summary>The base scripts' folder is the packer's one setting for the process: a test that moves it runs alone.</summary>
[Collection("static-state")]
public class PackBaseScriptTests : IDisposable
{
    private readonly BundleScope _bundles = new();
    private readonly Scratch _s = new();

    public PackBaseScriptTests() => PackFixtures.WriteGame(_s);

    public void Dispose()
    {
        _bundles.Dispose();
        _s.Dispose();
    }

    [Fact]
    public void A_broken_base_script_is_caught_too()
    {
        // The folder is a static setting that outlives this test, so its value is kept here and
        // restored in the finally block. Without that, later packs in the process would read a
        // folder that Dispose has removed.
        var baseScripts = SourceTree.BaseScriptsFolder;
        // A valid script goes beside the broken one, so the error can come from just one file in
        // the replaced folder.
        _s.Write("base/bramble.lua", "return {}\n");
        _s.Write("base/system/broken.lua", "function (\n");
        SourceTree.BaseScriptsFolder = _s["base"];
        try
        {
            var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["game"], Output = _s["out"] }));
            // A base script is reported by its place in the package: system/broken.lua under the
            // base folder becomes src/bramble/system/broken.lua.
            Assert.Equal(("src/bramble/system/broken.lua", 1), (e.File, e.Line));
            Assert.False(Directory.Exists(_s["out"]));
        }
        finally { SourceTree.BaseScriptsFolder = baseScripts; }
    }
}
