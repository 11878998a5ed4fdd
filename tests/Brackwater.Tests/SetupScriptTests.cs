/*
 * Runs the apt_get function of scripts/setup.sh in a real bash, with apt's state, cache and source
 * lists moved to a temporary folder. The constructor lays out that folder, StartAptGet starts a
 * shell on it, and the tests judge the exit code and output. One test holds the lists lock from a
 * second process and expects apt_get to wait; the other asks for an unknown package and expects
 * the error without a wait.
 */
using System.Diagnostics;

namespace Brackwater.Tests;

/// <summary>
/// scripts/setup.sh's apt step against apt-get itself, pointed at package lists of the test's own
/// (no package sources, so nothing is fetched, and the machine's lists and locks are never touched).
/// </summary>
public sealed class SetupScriptTests : IDisposable
{
    private readonly TempDir _temp = new();

    public SetupScriptTests()
    {
        Directory.CreateDirectory(_temp.Combine("lists", "partial"));
        Directory.CreateDirectory(_temp.Combine("cache"));
        Directory.CreateDirectory(_temp.Combine("sources.list.d"));
        File.WriteAllText(_temp.Combine("sources.list"), "");
        // dpkg's locks lie beside its status file: a copy keeps them off the machine's.
        Directory.CreateDirectory(_temp.Combine("dpkg"));
        File.Copy("/var/lib/dpkg/status", _temp.Combine("dpkg", "status"));
    }

    public void Dispose() => _temp.Dispose();

    private static string Repo
    {
        get
        {
            // Climbs from the test's output folder to the nearest one holding Brackwater.slnx, so
            // the tests must run from inside the repository.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) dir = dir.Parent!;
            return dir.FullName;
        }
    }

    // Sources the set-up and runs one apt_get call with apt's state in the test's folder.
    private Process StartAptGet(string arguments)
    {
        // The assignments follow the sourcing, so they replace any values the script gives these
        // variables. Dir::State::Lists is relative to Dir::State, which makes it the lists folder
        // from the constructor.
        var script = $". '{Repo}/scripts/setup.sh'; APT_LOCK_WAIT=120; APT_OPTIONS=(-o Dir::State='{_temp.Path}' -o Dir::State::Lists=lists "
            + $"-o Dir::State::status='{_temp.Combine("dpkg", "status")}' -o Dir::Cache='{_temp.Combine("cache")}' "
            + $"-o Dir::Etc::sourcelist='{_temp.Combine("sources.list")}' -o Dir::Etc::sourceparts='{_temp.Combine("sources.list.d")}'); "
            + $"apt_get {arguments}";
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        return Process.Start(psi)!;
    }

    [RequiresToolFact("apt-get")]
    public void Update_waits_while_another_run_holds_the_lists_lock_and_then_succeeds()
    {
        // apt's locks are fcntl locks, taken here as apt takes them, until our stdin closes.
        var holder = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true };
        holder.ArgumentList.Add("-c");
        holder.ArgumentList.Add("import fcntl,sys\nf=open(sys.argv[1],'a')\nfcntl.lockf(f,fcntl.LOCK_EX)\nprint('held',flush=True)\nsys.stdin.read()");
        holder.ArgumentList.Add(_temp.Combine("lists", "lock"));
        using var lockHolder = Process.Start(holder)!;
        try
        {
            // Blocks until the lock is held; an update started sooner could take the lock first
            // and never wait.
            Assert.Equal("held", lockHolder.StandardOutput.ReadLine());

            using var update = StartAptGet("update");
            var waiting = new TaskCompletionSource();
            var errors = new List<string>();
            update.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (errors) errors.Add(e.Data);
                // TrySetResult, unlike SetResult, does not throw if the waiting line comes more
                // than once.
                if (e.Data.Contains("waiting for it (apt-get update)", StringComparison.Ordinal)) waiting.TrySetResult();
            };
            update.BeginErrorReadLine();
            Assert.True(waiting.Task.Wait(60_000), "no waiting line: " + string.Join(" | ", errors));
            Assert.False(update.HasExited, "apt_get gave up while the lock was held");

            lockHolder.StandardInput.Close();
            Assert.True(update.WaitForExit(60_000), "apt_get did not finish once the lock was free");
            // The overload without a timeout also waits for the redirected error lines to be
            // handled, so the message below has them all.
            update.WaitForExit();
            Assert.True(update.ExitCode == 0, string.Join(" | ", errors));
        }
        finally
        {
            // Disposing a Process does not end it, and after a failed assertion the holder may
            // still be blocked on its stdin.
            if (!lockHolder.HasExited) lockHolder.Kill();
        }
    }

    [RequiresToolFact("apt-get")]
    public void A_failure_that_is_not_a_lock_is_not_waited_on_and_keeps_its_reason()
    {
        using var install = StartAptGet("install -y brackwater-no-such-package; echo \"rc=$? $APT_LAST_ERROR\"");
        // Both pipes are drained at once: a full stdout pipe would block the shell while the test
        // waits for stderr to end.
        var output = install.StandardOutput.ReadToEndAsync();
        var errors = install.StandardError.ReadToEnd();
        Assert.True(install.WaitForExit(60_000), "apt_get did not give up on a missing package");
        Assert.DoesNotContain("waiting", errors);
        // 100 is apt-get's exit code for an error; the echo prints it before $APT_LAST_ERROR.
        Assert.Matches(@"^rc=100 E: Unable to locate package brackwater-no-such-package", output.Result.Trim());
    }
}
