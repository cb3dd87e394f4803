using System.Diagnostics;
using Qelvar.GameCore;

// Writes the game's shipped content packages and their list into a folder (the build runs it for every program
// and test project, into "assets/bundles" beside the binaries).
// Usage: PackageBuilder <folder>

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PackageBuilder <folder>");
    return 2;
}
var clock = Stopwatch.StartNew();
var manifest = GamePackages.WriteAll(args[0]);
Console.WriteLine($"{manifest.Names.Count} packages written to {args[0]} in {clock.ElapsedMilliseconds} ms");
return 0;
