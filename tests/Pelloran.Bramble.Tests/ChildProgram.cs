using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>
/// The test assembly run as a program (`dotnet Pelloran.Bramble.Tests.dll finaliser KIND WHERE`): a
/// script that may end the process runs here, so that a crash fails one test instead of killing
/// the test host. Prints "survived" and the logged script errors, one per line.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "finaliser") return Finaliser(args[1], args[2]);
        Console.Error.WriteLine("usage: finaliser newproxy|ffi|metatype|debug|table|class top|pcall|coroutine");
        return 2;
    }

    // A failing finaliser met by a compiled loop that allocates: the collector steps from the trace.
    private static int Finaliser(string kind, string where)
    {
        using var lua = new LuaState { ErrorLog = m => Console.WriteLine("logged: " + m.Replace('\n', '|')) };
        lua.Register(typeof(Calc));
        string arm = kind switch
        {
            "newproxy" => "getmetatable(newproxy(true)).__gc = boom",
            "ffi" => "ffi.gc(ffi.new('int[4]'), boom)",
            "metatype" => "ffi.new('struct boomer')",
            // this Lua runs no finaliser of a table: nothing to guard, nothing may fail
            "table" => "setmetatable({}, { __gc = boom })",
            "debug" => "debug.setmetatable(newproxy(false), { __gc = boom })",
            // the write is refused once the binding protects its metatables; the loop must survive either way
            "class" => "pcall(function() getmetatable(Pelloran.Bramble.Tests.Fixtures.Calc.New()).__gc = boom end)",
            _ => throw new ArgumentException(kind),
        };
        string run = where switch
        {
            "top" => "churn()",
            "pcall" => "print('pcall', pcall(churn))",
            "coroutine" => "print('coroutine', coroutine.resume(coroutine.create(churn)))",
            _ => throw new ArgumentException(where),
        };
        lua.DoString("""
            ffi = require("ffi")
            ffi.cdef("struct boomer { int x; };")
            local function boom() error("gc boom") end
            pcall(ffi.metatype, "struct boomer", { __gc = boom })
            function churn()
              local t
              for round = 1, 200 do
                for j = 1, 5 do
            """ + "\n" + arm + "\n" + """
                end
                for i = 1, 20000 do t = { i, i + 1 } end
              end
              return t[1]
            end
            """ + "\n" + run);
        lua.Collect();
        Console.WriteLine("survived " + lua.DoString("return 1 + 1")[0]);
        return 0;
    }
}
