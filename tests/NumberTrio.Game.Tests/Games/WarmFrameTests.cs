using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Rendering;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Drop;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// Once a board screen is warm, its frames allocate nothing: a player keeps making moves that merge
/// (with their falls, refills, cascades and floating points, and for Game 02 the descent and the
/// shots' flights), every step saved, and each frame ticked and drawn. The store keeps its values in
/// memory, as the frame benchmark's does; the real backend's side is its own test.
/// </summary>
public class WarmFrameTests
{
    private const int WarmFrames = 900;
    private const int MeasuredFrames = 900;

    [Fact]
    public void Warm_Game_01_frames_of_merging_moves_allocate_nothing()
    {
        using var s = MergeScreen.Fresh();
        Services.Store = KeyValueStore.InMemory(s.Backend.LoadAll());
        s.Open();
        var model = s.Model;
        var group = new List<int>(25);
        var moves = 0;
        void Play()
        {
            if (s.Screen.IsBusy) return;
            if (model.BloodList[0] == 0)
            {
                model.FillLife(false);
                model.DoFillLife?.Invoke();
            }
            // The first cell where the head life completes a group, else the middle one.
            var head = model.BloodList[0];
            var target = 12;
            for (var i = 0; i < 25; i++)
            {
                var before = model.GetNumber(i);
                if (before + head <= 0) continue;
                model.setNumber(i, before + head);
                group.Clear();
                model.FillDeleteList(group, i);
                model.setNumber(i, before);
                if (group.Count < 3) continue;
                target = i;
                break;
            }
            if (s.Screen.blocks[target] is not { } cell) return;
            moves++;
            s.Screen.MoveBloodToMap(cell);
        }

        AllocatedOver(s, WarmFrames, Play);
        var movesBefore = moves;
        var allocated = AllocatedOver(s, MeasuredFrames, Play);

        Assert.True(moves - movesBefore >= 5, $"only {moves - movesBefore} moves were measured");
        Assert.Equal("", allocated);
    }

    [Fact]
    public void Warm_Game_02_frames_of_descent_shots_and_merges_allocate_nothing()
    {
        using var s = DropScreen.Fresh();
        Services.Store = KeyValueStore.InMemory(s.Backend.LoadAll());
        s.Open();
        var model = s.Model;
        var shots = 0;
        var rest = 0;
        void Play()
        {
            if (model.m_isGameOver)
            {
                // The game-over dialog would stop the board: the revive goes on at once.
                DialogManager.GetInstance()?.Close(null);
                s.Screen.UseVedioRefresh();
                return;
            }
            if (model.isPlaying || ++rest < 8) return;
            rest = 0;
            var column = AimedColumn(model);
            if (column < 0)
            {
                s.Screen.UseVedioRefresh();
                return;
            }
            shots++;
            s.Screen.OnClickBox(column);
        }

        AllocatedOver(s, WarmFrames, Play);
        var shotsBefore = shots;
        var descentBefore = s.Descended;
        var allocated = AllocatedOver(s, MeasuredFrames, Play);

        Assert.True(shots - shotsBefore >= 10, $"only {shots - shotsBefore} shots were measured");
        Assert.NotEqual(descentBefore, s.Descended);
        Assert.Equal("", allocated);
    }

    // A column whose landing cell touches the current number; else the one with the most room.
    private static int AimedColumn(M002 model)
    {
        var value = model.GetBlood();
        int best = -1, bestRoom = 0;
        for (var col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            int landing = -1, room = 0;
            for (var row = M002.CONSTANT_MAP_ROW - 1; row >= 0; row--)
            {
                if (model.map[row, col] != 0) continue;
                if (landing < 0) landing = row;
                room++;
            }
            if (landing < 0) continue;
            if ((landing + 1 < M002.CONSTANT_MAP_ROW && model.map[landing + 1, col] == value)
                || (col > 0 && model.map[landing, col - 1] == value)
                || (col + 1 < M002.CONSTANT_MAP_COL && model.map[landing, col + 1] == value)) return col;
            if (room <= bestRoom) continue;
            best = col;
            bestRoom = room;
        }
        return best;
    }

    private static readonly RecordingRenderer s_renderer = new();


    // The frames that allocated, as "frame: bytes", for the failure message.
    private static string AllocatedOver(HeadlessScreen s, int frames, Action play)
    {
        var allocating = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            play();
            s.Tick();
            s_renderer.Clear();
            s.Stage.Draw(s_renderer);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && allocating.Count < 20) allocating.Add($"{i}: {bytes}");
        }
        return string.Join(", ", allocating);
    }
}
