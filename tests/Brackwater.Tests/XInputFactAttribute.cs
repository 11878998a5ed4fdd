namespace Brackwater.Tests;

/// <summary>A test that sends real X input: it needs a display and xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run (./test does)";
        else if (!File.Exists("/usr/bin/xdotool"))
            Skip = "needs xdotool to send input (apt package xdotool)";
    }
}
