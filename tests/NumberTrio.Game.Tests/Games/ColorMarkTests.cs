/*
 * Checks that tiles carry a symbol matching their colour, and that the symbol follows the
 * accessibility setting while a screen is open. The first test compares the symbol tables with the
 * palette alone. The others open a headless game screen, flip the static ColorSymbols setting and
 * pass the live blocks to AssertMarks, which compares visibility, text and colour with each
 * block's digits.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Tests.Drop;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Games;

/// <summary>The colour symbols of the Game 01 and Game 02 tiles.</summary>
public class ColorMarkTests
{
    [Fact]
    public void Every_tile_colour_has_a_symbol_of_its_own_and_larger_values_keep_the_last_like_their_colour()
    {
        var all = ColorMark.TileSymbols.Concat(ColorMark.ExtraSymbols).ToArray();
        Assert.Equal(Palette.TILE_COUNT, ColorMark.TileSymbols.Length);
        Assert.Equal(all.Length, all.Distinct().Count());
        // Values past the last tile colour share its symbol, so the lookup is clamped and does not
        // wrap round or run off the table.
        Assert.Equal(ColorMark.ForTile(Palette.TILE_COUNT), ColorMark.ForTile(Palette.TILE_COUNT + 5));
        // Lives: the symbol follows the colour, so a +1 life wears what the tile of its colour wears.
        for (var life = -2; life <= 12; life++)
        {
            var colour = new G00105 { colors = MergeUi.LifeColors() }.ColorOf(life);
            // Several tile values may share one colour, so all of them are collected, and a
            // positive life needs to match just one. Zero and negative lives must use a symbol
            // outside the tile set.
            var twin = Enumerable.Range(1, Palette.TILE_COUNT).Where(i => Palette.Current.Tile(i) == colour).ToList();
            if (life > 0) Assert.Contains(twin, i => ColorMark.ForTile(i) == G00105.SymbolOf(life));
            else Assert.DoesNotContain(G00105.SymbolOf(life), ColorMark.TileSymbols);
        }
    }

    private static void AssertMarks(IEnumerable<(ColorMark? Mark, Label Digits, string Symbol)> tiles, bool shown)
    {
        var list = tiles.ToList();
        // An empty sequence would pass the loop without checking anything.
        Assert.NotEmpty(list);
        foreach (var (mark, digits, symbol) in list)
        {
            Assert.NotNull(mark);
            Assert.Equal(shown, mark.IsShown);
            Assert.Equal(symbol, mark.Label.Text);
            // In the digits' colour, which the palette checks for contrast on every tile in both skins.
            Assert.Equal(digits.Color.WithAlpha(1f), mark.Label.Color);
        }
    }

    [Fact]
    public void Game01_cells_and_lives_wear_their_symbols_while_the_setting_is_on_and_new_cells_after_a_move_too()
    {
        using var s = MergeScreen.OnBoard(MergeScreenTests.GuideBoard).Open();
        // Both helpers query the screen again on every call, so blocks replaced by a move are the
        // ones checked afterwards.
        IEnumerable<(ColorMark?, Label, string)> Cells() => s.Screen.blocks.Select(b => (b!.mark, b.txt_number, ColorMark.ForTile(b.number)));
        IEnumerable<(ColorMark?, Label, string)> Lives() =>
            s.Screen.bloodList.Where(l => l is not null).Select(l => (l!.mark, l.txt_number, G00105.SymbolOf(l.number)));
        AssertMarks(Cells(), shown: false);
        AssertMarks(Lives(), shown: false);

        AccessibilitySettings.ColorSymbols = true;
        AssertMarks(Cells(), shown: true);
        AssertMarks(Lives(), shown: true);
        // Equal numbers, equal symbols; different numbers, different symbols.
        var byNumber = s.Screen.blocks.GroupBy(b => b!.number).ToDictionary(g => g.Key, g => g.Select(b => b!.mark!.Label.Text).Distinct().Single());
        // Single() above throws if equal numbers show different symbols; this count then fails if
        // two numbers share one.
        Assert.Equal(byNumber.Count, byNumber.Values.Distinct().Count());

        s.TapCell(12);
        s.Settle();
        AssertMarks(Cells(), shown: true);
        AssertMarks(Lives(), shown: true);

        AccessibilitySettings.ColorSymbols = false;
        AssertMarks(Cells(), shown: false);
        AssertMarks(Lives(), shown: false);
    }

    [Fact]
    public void Game02_blocks_on_the_board_the_launch_bar_and_the_new_number_pop_up_wear_their_symbols()
    {
        var board = DropScreen.Rows([2, 4, 8, 16, 32], [64, 128, 256, 512, 1024]);
        using var s = DropScreen.OnBoard(board, current: 2).Open();
        // Hidden blocks are left out. The number is turned into a colour index first, since the
        // symbol belongs to the colour and not to the value itself.
        IEnumerable<(ColorMark?, Label, string)> Blocks() => s.Screen.blocks.Concat(s.Screen.bloodList).Where(b => b is { Node.ActiveInHierarchy: true })
            .Select(b => (b!.mark, b.txt_number, ColorMark.ForTile(G00201.ColorIndex(b.number, b.colors.Count))));
        AssertMarks(Blocks(), shown: false);
        AccessibilitySettings.ColorSymbols = true;
        AssertMarks(Blocks(), shown: true);
        // Ten powers of two, ten symbols.
        Assert.Equal(10, s.Screen.blocks.Where(b => b is not null).Select(b => b!.mark!.Label.Text).Distinct().Count());

        // The pop-up of a new highest number is a block like the others.
        s.Screen.PlayNewNumber(2048);
        s.Tick();
        var popup = s.Screen.screen.Find("G00204")!.FindBehaviour<G00201>("prefab_max")!;
        // 2048 is 2 to the power 11, hence index 11.
        AssertMarks([(popup.mark, popup.txt_number, ColorMark.ForTile(11))], shown: true);
        AccessibilitySettings.ColorSymbols = false;
        AssertMarks([(popup.mark, popup.txt_number, ColorMark.ForTile(11))], shown: false);
        AssertMarks(Blocks(), shown: false);
    }

    [Fact]
    public void A_symbol_hides_with_its_tile_s_digits_while_the_tile_fades_out()
    {
        using var s = MergeScreen.OnBoard(MergeScreenTests.GuideBoard).Open();
        AccessibilitySettings.ColorSymbols = true;
        var cell = s.Screen.blocks[0]!;
        // The symbol must go at once, with no tick in between, or it would stay on a tile whose
        // digits are already hidden.
        cell.FadeOut();
        Assert.False(cell.mark!.IsShown);
        // Reusing the same cell must bring the symbol back and refresh it for the new number.
        cell.Init(3, 0);
        Assert.True(cell.mark.IsShown);
        Assert.Equal(ColorMark.ForTile(3), cell.mark.Label.Text);
    }
}
