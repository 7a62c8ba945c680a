using NumberTrio.Desktop.Storage;
using NumberTrio.TourSave;

// Writes the prepared save of the progression tour (docs/scripts/progression_tour.txt) into a data
// folder: a player of a few days with rewards waiting on every progression page.
//   dotnet run --project tools/NumberTrio.TourSave -- DATA_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: NumberTrio.TourSave DATA_DIR   (the folder is emptied first)");
    return 2;
}
var dir = Path.GetFullPath(args[0]);
if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
Directory.CreateDirectory(dir);
using (var save = SaveStore.Open(dir))
{
    TourProfile.Write(save.Store, DateTime.Now);
    save.Store.Flush();
}
Console.WriteLine($"prepared save written to {dir}");
return 0;
