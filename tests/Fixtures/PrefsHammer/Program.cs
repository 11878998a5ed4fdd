// Writes the preferences store as fast as it can until killed; the durability test kills it mid-write.
using Pelloran.Engine;

var prefs = new Preferences(args[0]);
var big = new string('x', 64 * 1024);
// One whole write before "ready", so a kill that comes at once (a loaded machine) still finds a store.
prefs.SetString("counter", "0");
prefs.SetString("payload", big + 0);
Console.WriteLine("ready");
Console.Out.Flush();
for (long i = 1; ; i++)
{
    prefs.SetString("counter", i.ToString());
    prefs.SetString("payload", big + i);
}
