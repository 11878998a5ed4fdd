using System.Runtime.CompilerServices;

// The download and update tests against the development servers pin clocks and shrink the id pool.
[assembly: InternalsVisibleTo("DevServers.Tests")]
