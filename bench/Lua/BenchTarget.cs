using System.Numerics;

namespace Bramble.Bench;

/// <summary>The C# side of every loop, the same for each library.</summary>
public sealed class BenchTarget
{
    public double Sum;

    public static double Add(double a, double b) => a + b;

    /// <summary>The same, marked for the FFI path that pure numeric functions of ours may take.</summary>
    [Pelloran.Bramble.ScriptFastCall]
    public static double AddFast(double a, double b) => a + b;

    public double Acc(double x) => Sum += x;

    public double Value { get; set; }

    public void TakeVector(Vector3 v) => Sum += v.X + v.Y + v.Z;

    public string Echo(string s) => s;
}
