/*
 * Holds the generated script reference and annotation file to the code they describe. The
 * generator's output is made once and shared; tests compare it with the committed files, search it
 * for undeclared types and globals, parse it as Lua and look for chosen lines. Others bind a real
 * LuaState to learn what scripts can see, look up XML summaries, or run the generator's check and
 * write modes in a temporary folder. Text fetches one generated file by path, while TypeText and
 * FirstDifference serve the type search and the failure message.
 */
using System.Text.RegularExpressions;
using Bramble.Gen;
using Pelloran.Bramble;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

/// <summary>The script reference and the annotation file: current, complete, and what editors can read.</summary>
public class ScriptApiTests
{
    /// <summary>
    /// Lazy, so the generator runs on first use and its result is reused by the other tests; treat
    /// it as read-only.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string Path, string Text)>> Generated = new(ScriptApiFiles.Generate);

    private static string Text(string path) => Generated.Value.Single(f => f.Path == path).Text;

    private static string Root()
    {
        return ScriptApiFiles.FindRoot(AppContext.BaseDirectory)
               ?? throw new InvalidOperationException("the repository root (Brackwater.slnx) is not above the test folder");
    }

    [Fact]
    public void Committed_reference_and_annotation_file_are_what_the_registrations_give_now()
    {
        foreach (var (path, text) in Generated.Value)
        {
            var full = Path.Combine(Root(), path);
            // A missing file becomes null, which fails the comparison and is reported as missing
            // instead of throwing.
            var committed = File.Exists(full) ? File.ReadAllText(full) : null;
            // The text match is exact, line endings included. The message is built even when the
            // files agree, so FirstDifference must cope with equal texts.
            Assert.True(committed == text, path + " is out of date with the script registrations" + FirstDifference(committed, text)
                                           + ": regenerate both files with `" + ScriptApiFiles.Command + "` (or `dotnet run --project tools/Bramble.Gen`) from the repository root and commit them (after a merge conflict in them, regenerate instead of merging)");
        }
    }

    private static string FirstDifference(string? committed, string generated)
    {
        if (committed == null) return " (it is missing)";
        var a = committed.Split('\n');
        var b = generated.Split('\n');
        // Runs to the longer text's end, with <end> standing in for lines the shorter one lacks,
        // so a file that was only cut short still yields a difference.
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "<end>";
            var y = i < b.Length ? b[i] : "<end>";
            if (x != y) return " (line " + (i + 1) + ": committed \"" + x + "\", now \"" + y + "\")";
        }
        return "";
    }

    /// <summary>
    /// Names the annotation language knows by itself, which need no declaration. The comparison is
    /// case-sensitive.
    /// </summary>
    private static readonly HashSet<string> Builtin = new(StringComparer.Ordinal)
    {
        "nil", "any", "boolean", "integer", "number", "string", "table", "function", "fun", "userdata", "thread",
    };

    [Fact]
    public void Annotation_file_declares_every_type_it_names()
    {
        var text = Text(ScriptApiFiles.AnnotationPath);
        var declared = Regex.Matches(text, @"^---@(?:class|alias|enum) ([\w.]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        var named = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            var m = Regex.Match(line, @"^---@(?:param [\w]+\??|field [\w]+|return|overload|type|alias [\w.]+|class [\w.]+ :) (.*)$");
            if (!m.Success) continue;
            // the type runs to the first space outside brackets, past the ": R" of a function type
            var type = TypeText(m.Groups[1].Value);
            // Picks out type names and skips parameter names, which a colon follows: fun(obj:
            // integer) gives fun and integer. The lookahead also bars a following letter or dot,
            // or else the match would back off to "ob".
            foreach (Match id in Regex.Matches(type, @"[A-Za-z_][\w.]*(?!\w|\.|\??:)"))
                if (!Builtin.Contains(id.Value)) named.TryAdd(id.Value, line);
        }
        var missing = named.Where(n => !declared.Contains(n.Key)).Select(n => n.Key + " (in \"" + n.Value + "\")").ToList();
        Assert.True(missing.Count == 0, "named but never declared: " + string.Join("; ", missing));
        // Guards the patterns themselves: if they stopped matching, nothing would be missing and
        // the check above would pass emptily.
        Assert.True(named.Count > 50, "the check found only " + named.Count + " type names");
    }

    [Fact]
    public void Every_documented_class_is_registered_from_generated_code()
    {
        // The state is closed again at once; what follows needs the bound types, not a running
        // script.
        using (var lua = new LuaState()) LuaBinder.Bind(lua);
        var api = ScriptApi.Build(LuaBinder.Types);
        Assert.NotEmpty(api.Reached);
        var missing = api.Classes.Where(c => !Pelloran.Bramble.Binding.ScriptSurface.HasGeneratedRegistration(c.Type)).Select(c => c.FullName).ToList();
        Assert.True(missing.Count == 0, "documented, not generated: " + string.Join(", ", missing));
    }

    [Fact]
    public void Annotation_file_declares_every_global_of_the_base_script_and_the_host()
    {
        var text = Text(ScriptApiFiles.AnnotationPath);
        // The search path outlives the reader object it is added through, so the shared state is
        // cleared here and again in the finally block, to keep it out of other tests.
        LuaFileReader.Reset();
        try
        {
            using var lua = new LuaState();
            new LuaFileReader().AddSearchPath(Path.Combine(Root(), "src", "Pelloran.Bramble", "lua"));
            // Returns the names of the globals, and of the coroutine functions with their prefix,
            // as one string split at spaces by the caller.
            const string Names = """
                local names = {}
                for k in pairs(_G) do names[#names + 1] = k end
                for k in pairs(coroutine) do names[#names + 1] = "coroutine." .. k end
                return table.concat(names, " ")
                """;
            // Taken before Start and Bind, so that standard Lua names drop out and only what the
            // base script and the host add is left.
            var before = ((string)lua.DoString(Names)[0]!).Split(' ').ToHashSet();
            lua.Start();
            LuaBinder.Bind(lua);
            var added = ((string)lua.DoString(Names)[0]!).Split(' ').Where(n => !before.Contains(n)).ToList();
            // class modules are the registrations' part of the file
            var modules = Pelloran.Bramble.Binding.ScriptSurface.Of(LuaBinder.Types).Select(c => c.FullName.Split('.')[0]).ToHashSet();
            // A name counts as declared if a line starts with it as a function, an assignment or a
            // class. It is escaped because names such as coroutine.wait contain a dot.
            var undeclared = added.Where(n => !modules.Contains(n)
                && !Regex.IsMatch(text, @"^(?:function " + Regex.Escape(n) + @"\(|" + Regex.Escape(n) + @" = |---@class " + Regex.Escape(n) + @"\n)", RegexOptions.Multiline)).ToList();
            // These two are known additions; finding them shows that the before and after lists
            // really differ.
            Assert.Contains("typeof", added);
            Assert.Contains("coroutine.wait", added);
            Assert.True(undeclared.Count == 0, "globals not declared in the annotation file: " + string.Join(", ", undeclared));
        }
        finally
        {
            LuaFileReader.Reset();
        }
    }

    /// <summary>
    /// Returns the type at the start of s without the description after it. "fun(obj: integer):
    /// string the name" gives "fun(obj: integer): string": the space inside the brackets is at
    /// depth 1, and the one after "):" is let through because a return type follows. Without a
    /// closing space the whole text is the type.
    /// </summary>
    private static string TypeText(string s)
    {
        int depth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c is '(' or '<' or '[') depth++;
            else if (c is ')' or '>' or ']') depth--;
            else if (c == ' ' && depth == 0 && !(i > 0 && s[i - 1] == ':' && i > 1 && s[i - 2] == ')')) return s[..i];
        }
        return s;
    }

    [Fact]
    public void Annotation_file_parses_as_Lua()
    {
        using var lua = new LuaState();
        // Null means no syntax error; the name only labels the chunk.
        Assert.Null(lua.SyntaxError(System.Text.Encoding.UTF8.GetBytes(Text(ScriptApiFiles.AnnotationPath)), "loomkit.lua"));
    }

    [Fact]
    public void Summaries_forms_and_callbacks_reach_both_files()
    {
        var lua = Text(ScriptApiFiles.AnnotationPath);
        var md = Text(ScriptApiFiles.ReferencePath);
        var docs = new XmlDocs();
        var summary = docs.Summary(typeof(AppConst));
        Assert.False(summary == null, "no XML summary for AppConst: the documentation file is not beside Pelloran.Loomkit.dll");
        // The line breaks matter: the summary has to stand directly above its class.
        Assert.Contains("---" + summary + "\n---@class AppConst\n", lua);
        Assert.Contains("---@class Pelloran.Loomkit.DebugManager : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager\n", lua);
        Assert.Contains("---@param message string\nfunction Pelloran.Loomkit.DebugManager:Log(message) end\n", lua);
        Assert.Contains("---@class Pelloran.Loomkit.StartupManagerEx : Pelloran.Loomkit.StartupManager\n", lua);
        // delegate parameters are function types with their arguments; the optional argument gives a second form
        Assert.Contains("---@param updateCallback fun(obj: integer)\n", lua);
        Assert.Contains("---@param isGlobal? boolean\n", lua);
        // script-function parameters with the arguments the shell says it calls them with
        Assert.Contains("---@param onDragCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData, world: Vector3)\n", lua);
        Assert.Contains("---@param onConnectedCallback fun()\n", lua);
        Assert.Contains("`obj:AddTimer(tid: string, interval: number, totalNum: integer, updateCallback: fun(obj: integer), endCallback: fun())`<br>"
                        + "`obj:AddTimer(tid: string, interval: number, totalNum: integer, updateCallback: fun(obj: integer), endCallback: fun(), isGlobal: boolean)`", md);
        Assert.Contains("| `Instance` | static read-only | `Pelloran.Loomkit.StartupManager` |", md);
        // every registered class has its section
        foreach (var t in LuaBinder.Types)
            Assert.Contains("\n## " + Pelloran.Bramble.Binding.ClassNaming.FullName(t) + "\n", md);
    }

    [Fact]
    public void Summaries_are_found_for_generic_bases_overloads_and_delegate_parameters()
    {
        var docs = new XmlDocs();
        // HasInstance is taken from a closed generic type, while XML documentation lists members
        // under the open definition, so the lookup has to get from one to the other.
        var cases = new System.Reflection.MemberInfo[]
        {
            typeof(ComponentSingleton<StartupManager>).GetProperty(nameof(ComponentSingleton<StartupManager>.HasInstance))!,
            typeof(TimerManager).GetMethod(nameof(TimerManager.AddTimer))!,
            typeof(ByteBuffer).GetConstructor(new[] { typeof(bool) })!,
            typeof(ByteBuffer).GetMethod(nameof(ByteBuffer.WriteString))!,
        };
        foreach (var m in cases)
            Assert.False(docs.Summary(m) == null, "no summary found for " + m.DeclaringType!.Name + "." + m.Name + " (" + DocId.Of(m) + ")");
    }

    [Fact]
    public void The_check_names_stale_files_and_a_run_makes_them_current()
    {
        var dir = Directory.CreateTempSubdirectory("api-").FullName;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // The folder is empty, so both files count as stale. Run returns 1 for stale and 0 for
            // current.
            Assert.Equal(1, ScriptApiFiles.Run(dir, check: true, output, error));
            Assert.Contains(ScriptApiFiles.ReferencePath + " is out of date: run `./loomkit api`", error.ToString());
            Assert.Contains(ScriptApiFiles.AnnotationPath + " is out of date", error.ToString());
            Assert.False(File.Exists(Path.Combine(dir, ScriptApiFiles.ReferencePath)), "the check wrote a file");

            Assert.Equal(0, ScriptApiFiles.Run(dir, check: false, output, error));
            Assert.Equal(0, ScriptApiFiles.Run(dir, check: true, output, error));
            File.AppendAllText(Path.Combine(dir, ScriptApiFiles.AnnotationPath), "-- edited by hand\n");
            // Drops the first check's output, which names the reference file and would fail the
            // last assertion.
            error.GetStringBuilder().Clear();
            Assert.Equal(1, ScriptApiFiles.Run(dir, check: true, output, error));
            // Only the edited file may be named; the untouched reference is still current.
            Assert.DoesNotContain(ScriptApiFiles.ReferencePath, error.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
