/*
 * Runs the packer's watch command and the headless player as two real processes that share a
 * development folder, then edits a Lua module on disk and follows both outputs. Running collects
 * the lines of a process, and WaitFor returns the index of its match, so the next wait can start
 * there and not be satisfied by older output. The test goes through a good edit, which must keep
 * the module's state, and then a broken one, which must leave the running code alone.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brackwater.Tests;

/// <summary>The watch loop as a developer runs it: loomkit watch over a game folder, the player reading its development folder.</summary>
public class WatchLoopTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("watch-loop").FullName;
    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The timer calls beat.Tick through the module's table on each beat, so a function replaced in
    /// that table is used from the next beat on.
    /// </summary>
    private const string Main = """
        function Main()
            local beat = require "beat"
            Pelloran.Loomkit.ScriptFunc.Instance:AddTimer("beat", 0.05, 0, function() beat.Tick() end, nil)
        end
        """;

    /// <summary>
    /// With two dollar signs only {{version}} is filled in, and the single braces of the Lua table
    /// stay as they are. The count is in the module's table, so it shows whether a reload kept that
    /// table.
    /// </summary>
    private static string Beat(string version) => $$"""
        local M = { n = 0 }
        function M.Tick()
            M.n = M.n + 1
            Pelloran.Loomkit.DebugManager.Instance:Log("beat {{version}} " .. M.n)
        end
        return M
        """;

    /// <summary>A process whose output lines are kept and can be waited for.</summary>
    private sealed class Running : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Also the lock and the signal between the threads that read the output and the test that
        /// waits.
        /// </summary>
        private readonly List<string> _lines = new();

        public Running(string dll, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
            foreach (var a in args) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private void Add(string? line)
        {
            // Called from the readers' threads. A null line means that a stream has closed, and is
            // kept as "<end>" so that WaitFor can see it.
            lock (_lines)
            {
                _lines.Add(line ?? "<end>");
                Monitor.PulseAll(_lines);
            }
        }

        /// <summary>The first line from <paramref name="from"/> on that matches; fails with the whole output after a minute.</summary>
        public (string Line, int Index) WaitFor(Regex pattern, int from = 0)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            lock (_lines)
            {
                while (true)
                {
                    for (int i = from; i < _lines.Count; i++)
                        if (pattern.IsMatch(_lines[i])) return (_lines[i], i);
                    // Lines already searched are not searched again after the next wake-up.
                    from = Math.Max(from, _lines.Count);
                    var left = until - DateTime.UtcNow;
                    // Gives up when the minute is over, or earlier when the process has exited and
                    // a closed stream was seen.
                    if (left <= TimeSpan.Zero || _process.HasExited && _lines.Contains("<end>"))
                        Assert.Fail($"no line matching {pattern} in:\n" + string.Join("\n", _lines));
                    // Waiting releases the lock so that Add can get in. It lasts a second at most,
                    // so an exit is noticed even when no further line arrives.
                    Monitor.Wait(_lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                }
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    [Fact]
    public void An_edit_reloads_in_the_running_player_with_its_state_and_a_broken_one_is_reported_while_the_old_code_runs()
    {
        var source = Path.Combine(_root, "game");
        var code = Path.Combine(source, "src", "code");
        Directory.CreateDirectory(code);
        File.WriteAllText(Path.Combine(code, "main.lua"), Main);
        File.WriteAllText(Path.Combine(code, "beat.lua"), Beat("v1"));
        var package = Path.Combine(_root, "package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = source, Output = package, SwitchDate = "2099,1,1" });
        var dev = Path.Combine(_root, "dev");

        // Declared before the player and so disposed after it; both processes are stopped before
        // the class's Dispose deletes their folders.
        using var watch = new Running("loomkit.dll", "watch", source, "--out", dev, "--quiet-ms", "50");
        // The player starts only once the watcher reports its first state as current.
        watch.WaitFor(new Regex("is current"));
        using var player = new Running("brackwater.dll", "--headless", "--realtime", "--frames", "6000",
            "--data-root", Path.Combine(_root, "data"), "--package", package, "--watch", dev);
        var beat = new Regex(@"beat (v\d) (\d+)$");
        // Waiting for the second beat makes sure the count is at least 2 before the edit.
        var (_, at) = player.WaitFor(new Regex("beat v1 2$"));

        File.WriteAllText(Path.Combine(code, "beat.lua"), Beat("v2"));
        var (line, reloadedAt) = player.WaitFor(new Regex("reload: beat$"), at);
        // A module that kept its table logs 3 or more on its first v2 beat, while one started
        // afresh would log 1.
        var after = beat.Match(player.WaitFor(new Regex("beat v2 "), reloadedAt).Line);
        // The count in the module's table went on: the module was reloaded in place, not restarted.
        Assert.True(int.Parse(after.Groups[2].Value) > 2, line);

        // The packer refuses a script that does not compile; the window hears of it; the game goes on.
        File.WriteAllText(Path.Combine(code, "beat.lua"), "local M = {}\nfunction M.Tick(\nreturn M\n");
        var (error, errorAt) = player.WaitFor(new Regex(@"reload error: the pack failed, nothing changed: .*beat\.lua:\d+:"), reloadedAt);
        // Searched from the error line on, so this beat was logged after the failure and by the v2
        // code.
        Assert.Matches(beat, player.WaitFor(new Regex("beat v2 "), errorAt).Line);
        watch.WaitFor(new Regex("watch: pack failed"));
        Assert.Contains("beat.lua", error);
    }
}
