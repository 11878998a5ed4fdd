/*
 * Gives the binding tests a class with overloads, optional parameters, delegates, vectors and
 * properties of each access kind. The calls answer fixed text or simple arithmetic, so a result
 * tells which overload ran. Total, Label and LastWritten belong to an object, while Created and
 * Mode are static and outlive any script state.
 */
using System.Numerics;

namespace Pelloran.Bramble.Tests.Fixtures;

public class Calc
{
    public delegate int Transform(int x);

    /// <summary>Joins a list of names; scripts pass a sequence table.</summary>
    public string Join(string[]? names) => names == null ? "<nil>" : string.Join("+", names);

    public static int Created;
    public const int Answer = 42;
    public readonly int Fixed = 3;
    public string Label = "calc";

    public Calc() { Created++; }
    public Calc(double start) { Total = start; Created++; }
    public Calc(string label, double start) { Label = label; Total = start; Created++; }

    public double Total { get; set; }
    public int ReadOnlyValue => 7;
    public string? LastWritten { get; private set; }
    public string WriteOnly { set => LastWritten = value; }
    public static string Mode { get; set; } = "plain";

    /// <summary>
    /// Answers the new Total, not just the sum of its arguments, so repeated calls on one object
    /// differ: from 10, Add(1) gives 11 and a second Add(1) gives 12.
    /// </summary>
    public double Add(double x) => Total += x;
    public double Add(double x, double y) => Total += x + y;

    public string Pick(int x) => "number";
    public string Pick(string s) => "string";
    public string Pick(Calc c) => "calc";
    public string Pick(bool b) => "bool";
    public string Pick(object o) => "object";
    public string Pick(int a, string b) => "number,string";
    public string Pick(string a, int b) => "string,number";

    /// <summary>
    /// Shows all three values it received, so a default filled in for a missing argument is
    /// visible: Opt(1) gives "1,5,z".
    /// </summary>
    public string Opt(int a, int b = 5, string c = "z") => a + "," + b + "," + c;

    public static double Sum(double a, double b) => a + b;

    public void Fail(string message) => throw new InvalidOperationException(message);

    public int Apply(Transform t, int x) => t(x);
    public int ApplyFunc(Func<int, int> f, int x) => f(x);

    public Vector3 Scale(Vector3 v, float k) => v * k;
    public Vector2 Half(Vector2 v) => v / 2;

    public Calc Self() => this;
    public Calc Other() => new(Total + 1);

    public override string ToString() => "Calc(" + Total + ")";
}
