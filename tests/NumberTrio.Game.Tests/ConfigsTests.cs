/*
 * Tests how JSON tables become the static dictionaries in Configs. Most tests put text into the
 * fake Resources under a path such as Config/Task, call one loader, and check either the table or
 * the ConfigException. Tests that call LoadConfig must supply the tables in its order up to the
 * point where they expect it to stop, because a missing table throws.
 */
namespace NumberTrio.Game.Tests;

public sealed class ConfigsTests : TestGame
{
    [Fact]
    public void An_empty_array_gives_an_empty_table()
    {
        // A row left from before, to show that loading replaces the table and does not merge into
        // it.
        Configs.TLifes["9"] = new TLife();
        Resources["Config/Life"] = "[]";

        Configs.LoadLifes();

        Assert.Empty(Configs.TLifes);
    }

    [Fact]
    public void Rows_keep_file_order_and_a_repeated_id_replaces_the_first_in_place()
    {
        Resources["Config/Life"] = """
            [ {"ID": 5, "Number": 1, "Percent": 10},
              {"ID": 2, "Number": 2, "Percent": 20},
              {"ID": 5, "Number": 3, "Percent": 30},
              {"ID": 1, "Number": 4, "Percent": 40} ]
            """;

        Configs.LoadLifes();

        // Numeric ids become string keys. The second row with ID 5 takes the place of the first,
        // so the numbers read 3, 2, 4 and nothing is sorted.
        Assert.Equal(["5", "2", "1"], Configs.TLifes.Keys);
        Assert.Equal([3, 2, 4], Configs.TLifes.Values.Select(l => l.Number));
    }

    [Fact]
    public void Absent_keys_stay_at_their_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown key holds a nested array, which has to be skipped whole. An explicit null
        // title must give the same empty text as an absent one.
        Resources["Config/Achive"] = """[ {"ID": 101, "Type": 1, "Extra": [1, 2]}, {"ID": 102, "Title": null} ]""";

        Configs.LoadAchives();

        var a = Configs.TAchives["101"];
        Assert.Equal((1, 0, 0, 0, "", ""), (a.Type, a.Next, a.Value, a.Item, a.Title, a.Desc));
        Assert.Equal("", Configs.TAchives["102"].Title);
    }

    [Fact]
    public void Fields_match_by_exact_name_and_string_ids_are_case_sensitive()
    {
        Resources["Config/Sound"] = """[ {"ID": "sound_eff_coin", "path": "a"}, {"ID": "Sound_Eff_Coin", "Path": "b"} ]""";

        Configs.LoadSound();

        // "path" does not match Path, so the field keeps its default, and ids that differ only in
        // case make two rows.
        Assert.Equal("", Configs.TSounds["sound_eff_coin"].Path);
        Assert.Equal("b", Configs.TSounds["Sound_Eff_Coin"].Path);
        Assert.Equal(2, Configs.TSounds.Count);
    }

    [Fact]
    public void LoadConfig_reads_the_ten_tables_in_order()
    {
        string[] paths =
        [
            "Config/Player", "Config/Life", "Config/Life2", "Config/Achive", "Config/Task", "Config/Activity",
            "Config/Sound", "Config/Language", "Config/G003", "Config/G00301",
        ];
        foreach (var p in paths) Resources[p] = "[]";

        Configs.LoadConfig();

        // Compares the whole sequence, so a table requested twice, left out or moved fails.
        Assert.Equal(paths, Resources.Requested);
    }

    [Fact]
    public void Every_table_fills_its_records()
    {
        Resources["Config/Player"] = """[{"ID": 1, "Exp": 100, "Item": 5}]""";
        Resources["Config/Life"] = """[{"ID": 1, "Number": -2, "Percent": 7}]""";
        Resources["Config/Life2"] = """[{"ID": 1, "Number": 64, "Percent": 3}]""";
        Resources["Config/Achive"] = """[{"ID": 101, "Type": 1, "Next": 102, "Value": 5, "Item": 20, "Title": "T", "Desc": "D"}]""";
        Resources["Config/Task"] = """[{"ID": 100101, "Value": 60, "Item": 20, "Desc": "D"}]""";
        Resources["Config/Activity"] = """[{"ID": 7, "Item": 150, "Desc": "D"}]""";
        Resources["Config/Sound"] = """[{"ID": "sound_eff_coin", "Path": "sound/coin"}]""";
        // Each column holds a different letter, so joining them in a fixed order shows a swapped
        // or missing column.
        Resources["Config/Language"] = """[{"ID": "TXT_NO_10001", "L_ZH_CN": "a", "L_ZH_TW": "b", "L_EN": "c", "L_ID": "d", "L_HI": "e", "L_PT": "f", "L_JP": "g", "L_RU": "h"}]""";
        Resources["Config/G003"] = """[{"ID": 301, "Lv": 1, "Star": 2, "Count": 30, "Lang": "TXT_NO_40301"}]""";
        Resources["Config/G00301"] = """[{"ID": 30001, "Next": 30002, "Level": 1, "G003": 301, "Row": 5, "Col": 5, "Target": 4, "Maps": "m", "Award": 20}]""";

        Configs.LoadConfig();

        Assert.Equal(100, Configs.TPlayers["1"].Exp);
        Assert.Equal(-2, Configs.TLifes["1"].Number);
        Assert.Equal(64, Configs.TLifes2["1"].Number);
        Assert.Equal((102, 5, 20, "T", "D"), (Configs.TAchives["101"].Next, Configs.TAchives["101"].Value, Configs.TAchives["101"].Item, Configs.TAchives["101"].Title, Configs.TAchives["101"].Desc));
        Assert.Equal(60, Configs.TTasks["100101"].Value);
        Assert.Equal(150, Configs.TActivitys["7"].Item);
        Assert.Equal("sound/coin", Configs.TSounds["sound_eff_coin"].Path);
        var l = Configs.TLanguages["TXT_NO_10001"];
        Assert.Equal("abcdefgh", l.L_ZH_CN + l.L_ZH_TW + l.L_EN + l.L_ID + l.L_HI + l.L_PT + l.L_JP + l.L_RU);
        Assert.Equal((2, 30, "TXT_NO_40301"), (Configs.TG003["301"].Star, Configs.TG003["301"].Count, Configs.TG003["301"].Lang));
        var c = Configs.TG00301["30001"];
        Assert.Equal((30002, 301, 5, 5, 4, "m", 20), (c.Next, c.G003, c.Row, c.Col, c.Target, c.Maps, c.Award));
    }

    [Theory]
    // text, line, position of the fault within the resource text (1-based, in characters); a value of
    // the wrong type is placed just after it, a missing closing bracket just after the last character.
    [InlineData("[{\"ID\": x}]", 1, 9)]
    [InlineData("[\n  {\"ID\": 1},\n  {\"ID\": }\n]", 3, 10)]
    [InlineData("[\n  {\"ID\": 1},\n  {\"ID\": 2}", 3, 12)]
    [InlineData("[{\"ID\": 1},]", 1, 12)]
    [InlineData("[{\"ID\": \"1\"}]", 1, 12)]
    [InlineData("[{\"Desc\": \"日本語\", \"ID\": ?}]", 1, 24)]
    [InlineData("", 1, 1)]
    [InlineData("[{\"ID\": 1, \"Desc\": 5}]", 1, 21)]
    public void A_malformed_table_names_the_resource_and_the_place_of_the_fault(string text, int line, int position)
    {
        Resources["Config/Task"] = text;

        var e = Assert.Throws<ConfigException>(Configs.LoadTasks);

        Assert.Equal("Config/Task", e.Resource);
        Assert.Equal((line, position), (e.Line, e.Position));
        Assert.Contains("\"Config/Task\"", e.Message);
        Assert.Contains($"line {line}, position {position}", e.Message);
        Assert.DoesNotContain("Array", e.Message);
    }

    /// <summary>
    /// All four texts are valid JSON, so the refusal rests on their shape: the root must be an
    /// array and each element an object.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\": 1}")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("[1, 2]")]
    public void Anything_but_an_array_of_rows_is_refused(string text)
    {
        Resources["Config/Task"] = text;

        var e = Assert.Throws<ConfigException>(Configs.LoadTasks);

        Assert.Contains("\"Config/Task\"", e.Message);
    }

    [Fact]
    public void A_missing_table_stops_start_up_and_touches_no_save()
    {
        Store.SetInt("LocalData_Diamond", 250);
        Store.SetString("LocalData_OldGame", "1,2,3");
        // Only the first two tables exist, so LoadConfig gets through Player and Life and stops at
        // Life2, the third.
        Resources["Config/Player"] = "[]";
        Resources["Config/Life"] = "[]";

        var e = Assert.Throws<ConfigException>(Configs.LoadConfig);

        Assert.Equal("Config/Life2", e.Resource);
        Assert.Contains("\"Config/Life2\" is missing", e.Message);
        Assert.Equal(250, Store.GetInt("LocalData_Diamond"));
        Assert.Equal("1,2,3", Store.GetString("LocalData_OldGame"));
        // An absent install date shows that no first-start data was written before the failure.
        Assert.False(Store.HasKey("LocalData_InitTime"));
    }

    [Fact]
    public void A_table_saved_with_a_byte_order_mark_reads()
    {
        // JSON has no place for this character before the array, so the loader has to drop it from
        // the text.
        Resources["Config/Task"] = "\uFEFF[{\"ID\": 100101, \"Value\": 5}]";

        Configs.LoadTasks();

        Assert.Equal(5, Configs.TTasks["100101"].Value);
    }

    [Theory]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    [InlineData("utf-32")]
    public void A_table_file_in_another_unicode_encoding_with_its_byte_order_mark_reads(string encoding)
    {
        // Real files are needed because the encoding is detected while bytes are read, a step that
        // text held in the fake Resources does not go through.
        var root = Directory.CreateTempSubdirectory("nt-configs-");
        try
        {
            var text = System.Text.Encoding.GetEncoding(encoding);
            Directory.CreateDirectory(Path.Combine(root.FullName, "Config"));
            // GetBytes does not write the byte order mark, so the preamble is put in front by
            // hand. The accented letter would come out wrong if the bytes were decoded in another
            // encoding.
            File.WriteAllBytes(Path.Combine(root.FullName, "Config", "Task.json"), [.. text.GetPreamble(), .. text.GetBytes("""[{"ID": 100101, "Desc": "é", "Value": 5}]""")]);
            // Replaces the process-wide resources, so from here the loader reads the temporary
            // directory.
            NumberTrio.Game.Platform.Services.Resources = new NumberTrio.Engine.Platform.FileResources(root.FullName);

            Configs.LoadTasks();

            Assert.Equal((5, "é"), (Configs.TTasks["100101"].Value, Configs.TTasks["100101"].Desc));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Theory]
    // The texts and the boards are parsed while the small tables are: a fault in either must not
    // overtake a fault in a table before it, nor go unreported after the small ones read.
    [InlineData("Config/Life", "Config/Language")]
    [InlineData("Config/Language", "Config/G00301")]
    [InlineData("Config/G00301", null)]
    public void The_first_table_in_the_order_that_fails_is_the_one_reported(string first, string? later)
    {
        // Every table starts out valid and empty, so only the ones broken below can fail.
        foreach (var p in new[] { "Config/Player", "Config/Life", "Config/Life2", "Config/Achive", "Config/Task", "Config/Activity", "Config/Sound", "Config/Language", "Config/G003", "Config/G00301" })
            Resources[p] = "[]";
        Resources[first] = "[{";
        // Null for Config/G00301, which is last in the order and has no later table to break.
        if (later is not null) Resources[later] = "[{";

        var e = Assert.Throws<ConfigException>(Configs.LoadConfig);

        Assert.Equal(first, e.Resource);
    }

    [Fact]
    public void A_failed_reload_keeps_the_table_that_was_loaded()
    {
        Resources["Config/Task"] = """[{"ID": 100101, "Value": 5}]""";
        Configs.LoadTasks();
        // The broken text arrives after a good load. For the old row to survive, the loader has to
        // parse the new text completely before it touches the table.
        Resources["Config/Task"] = "[{";

        Assert.Throws<ConfigException>(Configs.LoadTasks);

        Assert.Equal(5, Configs.TTasks["100101"].Value);
    }
}
