/*
 * Turns the language table and the font plans into finished font files by driving the fontTools
 * command-line programs. The top-level statements read the arguments, load the table and the
 * source fonts once, then call Build for each plan with a shared temporary directory; the licences
 * are written only after the last plan succeeds. Build picks a source for each character, cuts one
 * part per source, brings the parts to one design grid, joins them and reads the result back to
 * check it. Failures raised as ToolError end in exit code 1, and bad arguments in 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using NumberTrio.FontSubset;

// Builds the game's two fonts, subset to the characters its texts use. Re-run whenever
// Config/Language.json changes. Usage:
//   dotnet run --project tools/NumberTrio.FontSubset [-- --language FILE] [--out DIR] [--fonts DIR]
string? languageFile = null, outDir = null;
var fontsDir = "/usr/share/fonts/truetype";
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument, so a trailing "--out" matches no case below and
    // ends in the usage message. The i++ in each case steps over the value just consumed.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--language" when value is not null: languageFile = value; i++; break;
        case "--out" when value is not null: outDir = value; i++; break;
        case "--fonts" when value is not null: fontsDir = value; i++; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'. Usage: NumberTrio.FontSubset [--language FILE] [--out DIR] [--fonts DIR]");
            return 2;
    }
}
// Null outside a checkout; the default paths then start at the current directory.
var root = RepoRoot();
languageFile ??= Path.Combine(root ?? ".", "src", "NumberTrio.Game", "Config", "Language.json");
outDir ??= Path.Combine(root ?? ".", "src", "NumberTrio.Game", "Assets", "font");

try
{
    if (!File.Exists(languageFile)) throw new ToolError($"language table not found: {languageFile} (pass --language FILE)");
    var texts = LanguageTexts.Load(languageFile);
    // ToArray forces the loading here, so a missing source font stops the run before the output
    // directory is created, and each font is parsed once for both plans.
    var sources = Plans.Sources.Select(s => LoadSource(fontsDir, s)).ToArray();
    Directory.CreateDirectory(outDir);
    var work = Directory.CreateTempSubdirectory("NumberTrio.FontSubset-");
    try
    {
        foreach (var plan in Plans.Fonts) Build(plan, texts, sources, work.FullName, outDir);
    }
    finally
    {
        // Runs on failure too; the ToolError then carries on to the outer catch.
        work.Delete(recursive: true);
    }
    WriteLicences(outDir);
    return 0;
}
catch (ToolError e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

static (SourceFont Font, string File, HashSet<int> Cmap, int Upem) LoadSource(string fontsDir, SourceFont font)
{
    var file = Path.Combine(fontsDir, font.RelativePath);
    if (!File.Exists(file)) throw new ToolError($"{font.Name} not found at {file}: apt-get install {font.Package}");
    var bytes = File.ReadAllBytes(file);
    return (font, file, FontCmap.CodePoints(bytes), FontCmap.UnitsPerEm(bytes));
}

static void Build(FontPlan plan, LanguageTexts texts, (SourceFont Font, string File, HashSet<int> Cmap, int Upem)[] sources, string work, string outDir)
{
    var columns = plan.AllColumns ? texts.Columns : plan.Columns;
    var needed = texts.CharsOf(columns);
    // TryAdd keeps the entry of a character the texts already use, so an error still names the
    // text's key rather than this general reason.
    foreach (var c in plan.Required) needed.TryAdd(c, "formatted by the screens");

    // Parallel to sources: perSource[i] holds what is cut from sources[i]. A code point lands in
    // one set only, and the sorting keeps the list given to pyftsubset in a stable order.
    var perSource = sources.Select(_ => new SortedSet<int>()).ToArray();
    var missing = new List<string>();
    foreach (var (c, usedBy) in needed.OrderBy(p => p.Key))
    {
        var from = Array.FindIndex(sources, s => s.Cmap.Contains(c));
        if (from < 0) missing.Add($"U+{c:X4} '{char.ConvertFromUtf32(c)}' ({usedBy})");
        else perSource[from].Add(c);
    }
    if (missing.Count > 0)
        throw new ToolError($"{plan.FileName}: no source font draws {missing.Count} character(s):\n  " + string.Join("\n  ", missing));
    // Optional characters that no source has are skipped silently. They never enter needed, so the
    // final check does not ask for them either.
    foreach (var (first, last) in plan.Optional)
    {
        for (var c = first; c <= last; c++)
        {
            var from = Array.FindIndex(sources, s => s.Cmap.Contains(c));
            if (from >= 0) perSource[from].Add(c);
        }
    }

    // The grid all parts must share before merging. A glyph 1024 units wide in a 2048-unit font
    // becomes 500 wide here, the same half em.
    const int upem = 1000;
    var parts = new List<string>();
    for (var i = 0; i < sources.Length; i++)
    {
        if (perSource[i].Count == 0) continue;
        var stem = Path.Combine(work, $"{Path.GetFileNameWithoutExtension(plan.FileName)}-{i}");
        var unicodes = stem + ".txt";
        // X4 sets a minimum of four digits: 0x41 gives U+0041, while 0x1F600 keeps its five.
        File.WriteAllLines(unicodes, perSource[i].Select(c => "U+" + c.ToString("X4", CultureInfo.InvariantCulture)));
        var part = stem + ".ttf";
        // Hinting is dropped: the game rasterises unhinted at its own sizes. Only kerning is kept of
        // the layout features, as the renderer applies no other.
        Run("pyftsubset", sources[i].File, "--unicodes-file=" + unicodes, "--output-file=" + part, "--no-hinting",
            "--layout-features=kern", "--notdef-outline", "--name-IDs=0,1,2,3,4,5,6,13,14", "--drop-tables+=vhea,vmtx,gasp");
        if (sources[i].Upem != upem)
        {
            var scaled = stem + $"-{upem}.ttf";
            Run("fonttools", "ttLib.scaleUpem", part, upem.ToString(CultureInfo.InvariantCulture), "--output-file", scaled);
            part = scaled;
        }
        parts.Add(part);
        Console.WriteLine($"{plan.FileName}: {perSource[i].Count,5} characters from {sources[i].Font.Name}");
    }

    var output = Path.Combine(outDir, plan.FileName);
    // A lone part needs no merging and is copied as it is.
    if (parts.Count == 1) File.Copy(parts[0], output, overwrite: true);
    else Run("pyftmerge", [.. parts, "--output-file=" + output]);

    // Reads the written file back instead of relying on the tools' exit codes. The output is
    // already in place when this check fails.
    var drawn = FontCmap.CodePoints(output);
    var lost = needed.Keys.Where(c => !drawn.Contains(c)).ToList();
    if (lost.Count > 0)
        throw new ToolError($"{output} lost {lost.Count} character(s) in subsetting: " + string.Join(" ", lost.Select(c => $"U+{c:X4}")));
    Console.WriteLine($"{plan.FileName}: {needed.Count} characters needed, {drawn.Count} mapped, {new FileInfo(output).Length} bytes -> {output}");
}

static void Run(string tool, params string[] arguments)
{
    var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
    // fontTools stamps the build time into the font; a fixed stamp makes an unchanged table give a
    // byte-identical font, so a re-run only shows up in git when the characters changed.
    start.Environment["SOURCE_DATE_EPOCH"] = "1704067200";
    // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
    foreach (var a in arguments) start.ArgumentList.Add(a);
    Process process;
    try
    {
        process = Process.Start(start) ?? throw new ToolError($"could not start {tool}");
    }
    catch (System.ComponentModel.Win32Exception)
    {
        throw new ToolError($"{tool} not found: apt-get install fonttools");
    }
    using (process)
    {
        // Stderr is drained in the background while stdout is read to its end. Reading them one
        // after the other could hang: the tool would block on a full stderr pipe while this side
        // still waited for stdout to close.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new ToolError($"{tool} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{stdout}{stderr.Result}");
    }
}

// The licences travel beside the fonts, taken from the Debian packages the fonts came from.
static void WriteLicences(string outDir)
{
    var ofl = ExtractDebianLicence("/usr/share/doc/fonts-noto-core/copyright", "OFL-1.1");
    File.WriteAllText(Path.Combine(outDir, Plans.OflFile),
        "font_common.ttf and font_ru.ttf are subsets of Noto Sans, Noto Sans Symbols 2 and Noto Sans Math\n" +
        "(Debian package fonts-noto-core), merged with glyphs of Droid Sans Fallback, which are under the\n" +
        $"Apache License 2.0 (see {Plans.ApacheFile}).\n\n" +
        "Copyright 2010, 2012-2020 Google Inc.; 2015-2020 Google LLC.\n\n" +
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n" + ofl);
    var apache = File.ReadAllText("/usr/share/common-licenses/Apache-2.0");
    File.WriteAllText(Path.Combine(outDir, Plans.ApacheFile),
        "font_common.ttf and font_ru.ttf hold a subset of Droid Sans Fallback (Debian package\n" +
        "fonts-droid-fallback) for their Chinese and Japanese characters, rescaled to 1000 units per em\n" +
        "and merged with Noto Sans.\n\n" +
        "Copyright (C) 2006, 2007, 2008, 2009, 2010 Google Corp. Droid is a trademark of Google Corp.\n\n" +
        "Licensed under the Apache License, Version 2.0:\n\n" + apache);
}

static string ExtractDebianLicence(string copyrightFile, string name)
{
    if (!File.Exists(copyrightFile)) throw new ToolError($"{copyrightFile} not found");
    var lines = File.ReadAllLines(copyrightFile);
    // The licence text is the stand-alone paragraph: the heading line followed by indented text.
    var start = Enumerable.Range(0, lines.Length - 1).FirstOrDefault(i => lines[i] == "License: " + name && lines[i + 1].StartsWith(' '), -1);
    // The search yields -1 when no heading matches. A "License:" line with the right name but no
    // indented line after it is passed over, as it only refers to the text.
    if (start < 0) throw new ToolError($"no '{name}' licence text in {copyrightFile}");
    var text = new StringBuilder();
    // Stops at the first line that is not indented. Each line loses its leading space, and " ."
    // stands for a blank line, so " ." becomes "" and " Text" becomes "Text".
    for (var i = start + 1; i < lines.Length && lines[i].StartsWith(' '); i++)
        text.AppendLine(lines[i] == " ." ? "" : lines[i][1..]);
    return text.ToString();
}

// Climbs from the current directory first and from the program's own directory second, so the
// checkout the user stands in wins over the one the tool was built in.
static string? RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NumberTrio.slnx"))) return dir.FullName;
    return null;
}

/// <summary>A failure the user can fix: printed without a stack trace.</summary>
internal sealed class ToolError(string message) : Exception(message);
