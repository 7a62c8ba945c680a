/*
 * Checks games on a display it opens and turns the outcome into tables on standard output and an
 * exit code. With "descent" first it hands over to DescentRun, prints its figures and returns 0
 * whatever they say. Otherwise KillRun takes the chosen games one after another, and the code is 0
 * only when no run recorded a problem, else 1.
 */
using System.Globalization;
using NumberTrio.KillTest;

// dotnet run -c Release --project tools/NumberTrio.KillTest -- [game01|game02|game03|all] [kills] [seed]
// dotnet run -c Release --project tools/NumberTrio.KillTest -- descent [seconds] [seed]
if (args is ["descent", ..])
{
    int seconds = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 60;
    int descentSeed = args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int ds) ? ds : 20261224;
    using var screen = Display.Open();
    var descent = DescentRun.Run(seconds, screen.Name, Console.Out, descentSeed);
    Console.WriteLine(DescentFigures.Header);
    Console.WriteLine(descent);
    Console.WriteLine();
    Console.WriteLine(DescentFigures.BehindHeader);
    Console.WriteLine(descent.BehindRow());
    Console.WriteLine();
    Console.WriteLine(DescentFigures.RealHeader);
    Console.WriteLine(descent.RealRow());
    return 0;
}
string which = args.Length > 0 ? args[0] : "all";
// Zero, a negative or an unreadable count silently becomes 30.
int kills = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k > 0 ? k : 30;
int seed = args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 20261224;
// "all" must match exactly, while Find ignores case: "GAME02" runs, "ALL" ends as unknown.
var games = which == "all" ? GameProfile.All : GameProfile.Find(which) is { } one ? [one] : null;
if (games is null)
{
    Console.Error.WriteLine($"unknown game {which}; known: all, {string.Join(", ", GameProfile.All.Select(g => g.Name))}");
    return 2;
}
using var display = Display.Open();
// ToList plays the kills here, once; left lazy, each later pass over the results would play them
// again.
var results = games.Select(g => KillRun.Run(g, kills, seed, display.Name, Console.Out)).ToList();
Console.WriteLine(KillFigures.Header);
foreach (var r in results) Console.WriteLine(r);
// Only game02 fills Positions, so game01 or game03 alone prints no position tables.
if (results.Any(r => r.Positions is not null))
{
    Console.WriteLine();
    Console.WriteLine(PositionFigures.Header);
    foreach (var r in results) if (r.Positions is { } p) Console.WriteLine(p);
    Console.WriteLine();
    Console.WriteLine(PositionFigures.RealHeader);
    foreach (var r in results) if (r.Positions is { } p) Console.WriteLine(p.RealRow());
}
foreach (var problem in results.SelectMany(r => r.Problems)) Console.WriteLine("problem: " + problem);
return results.All(r => r.Problems.Count == 0) ? 0 : 1;
