using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// Plays the board screen's side of Game 01 with no screen: it answers every callback of the model
/// the way the screen does when the callback's animation ends, so that one call plays a whole move
/// (placement, merges, falls, cascade, heart) to rest. Used by the tests and the balance tool.
/// </summary>
public sealed class MergeBoardDriver : BoardDriver<M001>
{
    private readonly IGameServices m_services;

    public int Placements { get; private set; }
    public int Merges { get; private set; }
    public int Hearts { get; private set; }
    public int PropsUsed { get; private set; }

    public MergeBoardDriver(M001 model, IGameServices? services = null) : base(model)
    {
        m_services = services ?? ProfileServices.Instance;
        model.DoDeleteHandle += (_, _) => Owe(AfterMerge);
        model.DoDropHandle += (_, _) => Owe(AfterDrop);
        model.OnUseHeartHandle = _ => Owe(AfterHeart);
    }

    /// <summary>The board takes input: nothing animates, no heart is pending and a life is left.</summary>
    public bool IsIdle => !Model.IsPlaying && Model.HeartIndex == -1 && Owed == 0;

    /// <summary>The screen's end-of-game check.</summary>
    public bool IsGameOver => IsIdle && Model.IsGameOver();

    /// <summary>Places the head life on <paramref name="index"/> and plays the move to rest.</summary>
    public bool PlaceLife(int index)
    {
        if (!IsIdle || Model.IsGameOver() || index is < 0 or > 24) return false;
        if (m_services.GetInt(M001.GUIDE_KEY, 0) == 0) m_services.SetInt(M001.GUIDE_KEY, 1);

        var life = Model.GetBlood();
        Model.AddNumber(index, life);
        Model.IsPlaying = true;
        // The life's flight to the cell ends here.
        Model.IsPlaying = false;
        Model.Delete(index);
        Step("Delete");
        m_services.AddTask(100102, 1, true);
        Placements++;
        Drain();
        return true;
    }

    /// <summary>
    /// Selects prop <paramref name="propId"/> (1 bomb, 2 hammer, 3 star) and uses it on
    /// <paramref name="index"/>. The selection asks for the prop's whole price, the bomb's two charges
    /// included; false when the balance is short or the board is busy.
    /// </summary>
    public bool UseProp(int propId, int index)
    {
        if (!IsIdle || propId is < 1 or > 3 || index is < 0 or > 24) return false;
        if (!m_services.isFullGEM(M001.GetPropPrice(propId))) return false;

        Model.CurPropId = propId;
        Model.IsPlaying = true;
        Model.Use(index);
        Step("Use");
        // The prop's effect plays for 0.5 s before the board falls.
        Model.Down();
        Step("Down");
        Model.CurPropId = 0;
        PropsUsed++;
        Drain();
        return true;
    }

    /// <summary>A revive: five random lives.</summary>
    public void Revive()
    {
        Model.FillLife(false);
        Step("FillLife");
        Model.DoFillLife?.Invoke();
    }

    protected override void AfterMerge()
    {
        Merges++;
        Model.AddLife();
        Down();
    }

    protected override void AfterDrop()
    {
        Model.IsPlaying = false;
        var heartPending = Model.HeartIndex != -1;
        Model.AutoDelete();
        Step(heartPending && !Model.IsPlaying && Owed > 0 ? "UseHeart" : "AutoDelete");
    }

    private void AfterHeart()
    {
        Hearts++;
        Model.HeartIndex = -1;
        Model.AutoDelete();
        Step("AutoDelete");
    }
}
