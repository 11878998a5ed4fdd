/*
 * Hands back what it receives as a plain number or text, so a test can see exactly what crossed
 * from the script. Other members raise awkward exceptions, act on the script state in the middle
 * of a call, or expose collections of many shapes. State is static and must be set before
 * CloseState is called.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>C# members that have broken the binding layer before: numbers at their limits, odd exceptions, collections, re-entrant calls.</summary>
public class Hazard
{
    /// <summary>
    /// With byte underneath, 255 is the largest value that fits, so a script passing 256 must be
    /// refused even though the enum has just two named members.
    /// </summary>
    public enum Level : byte { Low, High }

    public sealed class NullMessageException : Exception
    {
        public override string Message => null!;
    }

    public sealed class UnreadableException : Exception
    {
        /// <summary>
        /// Reading the message throws in turn, so code that builds an error text from this
        /// exception has to survive a second exception.
        /// </summary>
        public override string Message => throw new InvalidOperationException("no message for you");
    }

    public static LuaState? State;

    public int Id;

    public Hazard() { }
    public Hazard(int id) { Id = id; }

    public static double AsInt(int x) => x;
    public static double AsByte(byte x) => x;
    public static double AsShort(short x) => x;
    public static double AsUInt(uint x) => x;
    public static double AsLong(long x) => x;
    public static double AsLevel(Level x) => (double)x;
    public static double AsDouble(double x) => x;
    public static string AsNullable(int? x) => x?.ToString() ?? "none";
    public static string AsNullableBool(bool? x) => x?.ToString() ?? "none";
    public int? Maybe { get; set; }

    public static int CallInt(Func<int> f) => f();

    public static void ThrowNullMessage() => throw new NullMessageException();
    public static void ThrowUnreadable() => throw new UnreadableException();
    /// <summary>
    /// Three levels deep, so that a test can check that the error text follows the whole chain of
    /// inner exceptions and not just the first.
    /// </summary>
    public static void ThrowNested() => throw new InvalidOperationException("outer", new ArgumentException("middle", new FormatException("deepest")));

    /// <summary>
    /// Calls the script function from inside a C# call made by a script. A function that passes
    /// itself back here nests one level deeper each time.
    /// </summary>
    public static object?[]? Reenter(LuaFunction f, double n) => f.Call(new object?[] { n });
    public static void CloseState() => State!.Dispose();

    public static string Text(int n) => "text " + n;
    public static string Echo(string s) => s;
    public static string Upper(string s) => s.ToUpperInvariant();

    /// <summary>
    /// Each object's Id equals its index, so a script that fetched Pool(k) can later check that it
    /// still holds the right object. Valid indexes are 0 to 63, and the objects stay alive for the
    /// whole process.
    /// </summary>
    private static readonly Hazard[] PoolItems = Enumerable.Range(0, 64).Select(i => new Hazard(i)).ToArray();
    public static Hazard Pool(int k) => PoolItems[k];

    // list parameters: each answers what it received, as text
    public static string SumInts(int[] xs) => xs == null ? "nil" : xs.Length + ":" + xs.Sum();
    public static string Floats(float[] xs) => string.Join(",", xs);
    public static string Levels(List<Level> xs) => string.Join(",", xs);
    public static string Ids(IList<Hazard> xs) => string.Join(",", xs.Select(h => h.Id));
    public static string Flags(IReadOnlyList<bool> xs) => string.Join(",", xs);
    public static string Words(IEnumerable<string> xs) => string.Join(",", xs);
    public static string Rows(List<int[]> rows) => string.Join("|", rows.Select(r => string.Join(",", r)));
    /// <summary>
    /// Boils each vector down to the sum of its parts, so (1, 2, 3) shows as 6.
    /// </summary>
    public static string Vectors(System.Numerics.Vector3[] vs) => string.Join(",", vs.Select(v => v.X + v.Y + v.Z));
    public static string Pick(int[] xs) => "ints";
    public static string Pick(string s) => "string";
    public void Fill(List<double> xs) => Id = (int)xs.Sum();

    /// <summary>
    /// Builds a new list with new objects on every read, unlike Counts, Numbers, Names and Grid,
    /// which keep one collection per object.
    /// </summary>
    public List<Hazard> Items => new() { new Hazard(1), new Hazard(2) };
    public Dictionary<string, int> Counts { get; } = new() { ["a"] = 1, ["b"] = 2 };
    public int[] Numbers { get; } = { 3, 4, 5 };
    public IReadOnlyList<string> Names { get; } = new[] { "x", "y" };
    public List<List<int>> Grid { get; } = new() { new() { 1, 2 }, new() { 3 } };
    public Dictionary<string, int>.KeyCollection Keys => Counts.Keys;
    public List<int>.Enumerator Cursor => new List<int> { 7 }.GetEnumerator();
}
