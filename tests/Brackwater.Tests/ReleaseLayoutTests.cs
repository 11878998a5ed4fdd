/*
 * Tests three things a published build relies on: options read with a release manifest, the check
 * for system libraries, and crash reports. Options are parsed both with and without the manifest,
 * to show that its defaults and refusals apply to the published build alone. The library check
 * gets a fake lookup, so its result does not depend on the machine. The crash test plays three
 * runs in a row over one log folder, with Begin and End marking where each starts and closes.
 */
using Brackwater;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater.Tests;

/// <summary>The player's side of a published build: its options, the libraries it asks for, its crash reports.</summary>
public class ReleaseLayoutTests
{
    /// <summary>
    /// Name and Title differ on purpose: the name serves for the data folder and the program, the
    /// title for the window.
    /// </summary>
    private static readonly ReleaseManifest Manifest = new() { Name = "mygame", Title = "My Game", Version = "2.1.0", Runtime = "linux-x64" };

    [Fact]
    public void A_published_build_keeps_its_data_in_the_games_own_folder_and_names_itself()
    {
        var o = PlayerOptions.Parse(["--headless"], Manifest, "/opt/mygame");
        // Only the last part of the path is compared, not the folder it lies in.
        Assert.Equal("mygame", Path.GetFileName(o.DataRoot));
        Assert.Equal(("mygame", "My Game", "/opt/mygame"), (o.ProgramName, o.WindowTitle, o.InstallFolder));
        // A data root given on the command line wins over the one derived from the manifest.
        Assert.Equal("/tmp/elsewhere", PlayerOptions.Parse(["--data-root", "/tmp/elsewhere"], Manifest, "/opt/mygame").DataRoot);
        // A development checkout's player stays as it was.
        Assert.Equal(("brackwater", "Brackwater"), (PlayerOptions.Parse([]).ProgramName, PlayerOptions.Parse([]).WindowTitle));
    }

    [Theory]
    [InlineData(new[] { "--package", "/tmp/p" }, "--package")]
    [InlineData(new[] { "--platform", "ios" }, "--platform")]
    public void A_published_build_refuses_what_would_write_into_its_install_folder_or_leave_its_layout(string[] args, string option)
    {
        var e = Assert.Throws<ArgumentException>(() => PlayerOptions.Parse(args, Manifest, "/opt/mygame"));
        Assert.StartsWith(option, e.Message);
        // Needs no assertion, since an exception from the parser would fail the test.
        PlayerOptions.Parse(args); // the development player takes them
    }

    /// <summary>
    /// The first row lacks both OpenSSL versions and libGL, yet names only libssl.so.3: one library
    /// is reported, by the first of its alternatives. In the second row libssl.so.1.1 is present
    /// and satisfies the check.
    /// </summary>
    [Theory]
    [InlineData(false, "libssl.so.3,libssl.so.1.1,libGL.so.1", "libssl.so.3")]
    // Either OpenSSL does.
    [InlineData(false, "libssl.so.3", null)]
    // Headless, the window's libraries are not asked for.
    [InlineData(false, "libGL.so.1,libXi.so.6", null)]
    [InlineData(true, "libXi.so.6", "libXi.so.6")]
    [InlineData(true, "", null)]
    public void The_first_missing_system_library_is_named_with_its_package(bool window, string missing, string? named)
    {
        // Dropping empty entries turns "" into an empty set, meaning nothing is missing.
        var absent = missing.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var asked = new List<string>();
        // The lookup notes every name it is asked for and reports it present unless it is listed
        // as missing.
        var check = () => SystemLibraries.Check(window, name => { asked.Add(name); return !absent.Contains(name); });
        if (named == null)
        {
            check();
            // With nothing missing, libGL must have been asked for exactly when there is a window.
            Assert.Equal(window, asked.Contains("libGL.so.1"));
            return;
        }
        var e = Assert.Throws<DllNotFoundException>(check);
        // An entry lists its alternatives separated by "|", and the first one identifies it.
        // Single also requires that just one entry starts with this name.
        var package = SystemLibraries.Required.Single(r => r.Library.Split('|')[0] == named).Package;
        Assert.Equal($"the system library {named} is missing; install it (Debian and Ubuntu: apt-get install {package})", e.Message);
    }

    [Fact]
    public void An_unhandled_error_leaves_a_report_with_the_stack_and_last_lines_that_the_next_start_names_once()
    {
        using var temp = new TempDir();
        var logs = temp.Combine("data", "Brackwater", "log");
        var reports = new CrashReports(logs, temp.Combine("data"), "2.1.0");
        // Nothing ran here before, so there is no report to name. Begin comes before the logged
        // line that the report must later contain.
        Assert.Null(reports.Begin());
        EngineConsole.Info("the line before the crash");
        Exception error;
        // The exception is really thrown because only a thrown one carries a stack trace, which
        // the report is checked for below.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { error = e; }
        // No End follows, as in a run that crashed, so the next Begin finds this report.
        var path = reports.Crashed(error);

        Assert.Equal(logs, Path.GetDirectoryName(path));
        var text = File.ReadAllText(path);
        Assert.Contains("version: 2.1.0", text);
        Assert.Contains("what: unhandled error: System.InvalidOperationException: boom", text);
        Assert.Contains("the line before the crash", text);
        Assert.Contains("at Brackwater.Tests.ReleaseLayoutTests.An_unhandled_error_leaves", text);

        var next = new CrashReports(logs, temp.Combine("data"), "2.1.0");
        Assert.Equal(path, next.Begin());
        // Closes the second run properly; the third Begin returns null because the report has been
        // named once and this run ended.
        next.End();
        // A clean end: nothing to tell, and no report of a run that did not close.
        var after = new CrashReports(logs, temp.Combine("data"), "2.1.0");
        Assert.Null(after.Begin());
        after.End();
        // The one file is the report from the first run; the two clean runs must not have added
        // any.
        Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
    }
}
