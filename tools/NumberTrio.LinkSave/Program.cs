using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.LinkSave;

// Writes a prepared Game 03 save into a data folder: progress up to a checkpoint, a diamond
// balance, and optionally that checkpoint open on the board, as a player who got there would have.
//   dotnet run --project tools/NumberTrio.LinkSave -- DATA_DIR [--upto ID] [--diamonds N] [--open]
// It also writes the Game 03 walk-through scripts, whose strokes follow the shipped solutions:
//   dotnet run --project tools/NumberTrio.LinkSave -- --scripts docs/scripts
const string Usage = "usage: NumberTrio.LinkSave DATA_DIR [--upto CHECKPOINT] [--diamonds N] [--open]   (the folder is emptied first)\n" +
    "       NumberTrio.LinkSave --scripts DIR   (writes game03_first_boards.txt and game03_big_board.txt)";
if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
if (args[0] == "--scripts")
{
    if (args.Length != 2)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    NumberTrio.LinkSave.Walkthroughs.Write(Path.Combine(AppContext.BaseDirectory, "Config"), args[1]);
    Console.WriteLine($"walk-through scripts written to {Path.GetFullPath(args[1])}");
    return 0;
}
var dir = Path.GetFullPath(args[0]);
int upto = 0, diamonds = 0;
var open = false;
for (var i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--upto" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out upto):
        case "--diamonds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out diamonds):
            i++;
            break;
        case "--open":
            open = true;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

var tables = LinkTables.Load(Path.Combine(AppContext.BaseDirectory, "Config"));
if (upto != 0 && !tables.CheckPoints.Any(c => c.ID == upto))
{
    Console.Error.WriteLine($"checkpoint {upto} is not in the shipped table");
    return 2;
}
if (open && upto == 0)
{
    Console.Error.WriteLine("--open needs --upto");
    return 2;
}

if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
Directory.CreateDirectory(dir);
using (var save = SaveStore.Open(dir))
{
    LinkProgress.Write(save.Store, tables, upto, diamonds, open, DateTime.Now);
    save.Store.Flush();
}
Console.WriteLine($"prepared save written to {dir}" + (upto != 0 ? $": every checkpoint before {upto} done" : "") + $", {diamonds} diamonds");
return 0;
