using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// Game 01 as the host sees it: the screen <see cref="G001"/> and its model <see cref="M001"/>
/// behind <see cref="IHostedGame"/>. The screen starts or resumes its model by itself when it starts.
/// </summary>
public sealed class MergeHostedGame : IHostedGame
{
    public int GameId => M001.GAME_ID;

    public string Template => G001.PREFAB;

    public void OnViewCreated(Node view, int value) { }

    public void StartNewGame(int value) => M001.Current?.StartNewGame();

    public void OnClickReturn(GameList host) => G001.Instance?.OnClickReturn(host);

    /// <summary>Nothing in Game 01 runs by itself: a dialog over the board holds it still already.</summary>
    public void SetPaused(bool paused) { }

    public string? PropTipKey => M001.Current?.CurPropId switch
    {
        1 => "TXT_NO_50039",
        2 => "TXT_NO_50040",
        3 => "TXT_NO_50041",
        _ => null,
    };

    /// <summary>Five new random lives, the board unchanged.</summary>
    public void Revive()
    {
        if (M001.Current is not { } model) return;
        model.FillLife(false);
        model.DoFillLife?.Invoke();
    }

    public void ShowResults(Stage stage)
    {
        if (M001.Current is not { } model) return;
        var results = stage.Templates.Instantiate<G00102>(G00102.PREFAB);
        if (results is null) return;
        results.Load(model.Score, model.MaxScore);
        G001.ShowDialog(results.Node, true);
    }

    public int Score => M001.Current?.Score ?? 0;

    public string? StatsTitleKey => "TXT_NO_10002";

    /// <summary>The score lines; the highest number is achievement counter 3's, which the merges raise.</summary>
    public void AddStats(Progression.StatsSheet sheet)
    {
        var counter = AchiveData.GetInstance().Has(3) ? AchiveData.GetInstance().Get(3).value : 0;
        sheet.ScoreLines(GameId, GM.GetInstance().GetScoreRecord(GameId), counter);
    }

    public void ShowNumber(Node tile, int number) => tile.GetBehaviour<G00101>()?.setNum(number);

    /// <summary>Until the guide page has been played through, the card opens it instead of the board.</summary>
    public string? EntryPage(int value) => Services.Store.GetInt(MainScene.GUIDE_KEY, 0) == 0 ? G00103.PAGE : null;

    public AdType ReviveAdType => AdType.ResetLife;
}
