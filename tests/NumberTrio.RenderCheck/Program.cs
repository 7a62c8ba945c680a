using NumberTrio.RenderCheck;

// Prints one line of figures and exits 0 when the two ways of clipping agree, 1 when they do not.
using var check = new ClipCheck(args.Length > 0 ? args[0] : null);
check.Run();
Console.WriteLine(check.Report);
return check.Passed ? 0 : 1;
