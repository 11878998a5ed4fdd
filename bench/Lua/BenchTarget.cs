using System.Numerics;

namespace Bramble.Bench;

/// <summary>The C# side of every loop, the same for each library.</summary>
public sealed class BenchTarget
{
    public double Sum;

    public static double Add(double a, double b) => a + b;

    public double Acc(double x) => Sum += x;

    public double Value { get; set; }

    public void TakeVector(Vector3 v) => Sum += v.X + v.Y + v.Z;

    public string Echo(string s) => s;
}
