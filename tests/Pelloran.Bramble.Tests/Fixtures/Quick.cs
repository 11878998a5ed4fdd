/*
 * Puts static methods marked as fast calls beside ordinary overloads, properties and constructors.
 * Script must be set before CallScript runs, and Ticks is static, so a test that counts ticks
 * resets it first.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>A class registered from generated code (Generated/QuickRegistrations.cs), fast calls among its members.</summary>
public class Quick
{
    public static LuaFunction? Script;

    [ScriptFastCall]
    public static double Add(double a, double b) => a + b;

    [ScriptFastCall]
    public static double Half(float x) => x / 2;

    [ScriptFastCall]
    public static void Tick() => Ticks++;

    [ScriptFastCall]
    public static double Fail(double x) => throw new InvalidOperationException("bad " + x);

    /// <summary>
    /// Goes back into a script from within a fast call, which the layer refuses with an error; the
    /// test relies on that failure.
    /// </summary>
    [ScriptFastCall]
    public static double CallScript(double x) => (double)Script!.Call(new object?[] { x })![0]!;

    public static double Ticks { get; set; }

    public int Id { get; set; }
    public string Name { get; init; } = "";

    public Quick() { }
    public Quick(int id, string name = "q") { Id = id; Name = name; }

    public string Describe(int[] xs, string? prefix = null) => (prefix ?? "") + Id + ":" + string.Join(",", xs);
    public static string Pick(int n) => "int";
    public static string Pick(string s) => "string " + s;
}
