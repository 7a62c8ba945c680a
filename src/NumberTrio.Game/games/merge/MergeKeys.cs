using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// Game 01 by keys. The cells are the focus ring's stops, so the arrows walk a cursor over the
/// board and Enter or Space taps the cell under it (the head life, or the selected prop, goes
/// there); 1, 2 and 3 tap the bomb, hammer and star buttons. Every key ends in the tap a pointer
/// would make, so the rules, prices and refusals are the pointer's own; Escape (the back key)
/// already drops a selected prop.
/// </summary>
public sealed class MergeKeys(G001 screen) : Behaviour
{
    public const int START_CELL = 12;

    private static readonly Key[] s_props = [Key.D1, Key.D2, Key.D3];

    /// <summary>Makes a cell one of the ring's stops (once); the screen does this for its pooled cells before play.</summary>
    public static void MakeStop(Node cell)
    {
        if (cell.GetBehaviour<Focusable>() is null) cell.AddBehaviour(new Focusable { Order = -1 });
    }

    protected override void Update(float deltaTime)
    {
        if (!Node.ActiveInHierarchy) return;
        // The cells come before the page's buttons, so a ring that has to start afresh (a dialog or
        // the guide closed) starts on the board.
        for (int i = 0; i < screen.blocks.Count; i++)
        {
            if (screen.blocks[i] is { } block) MakeStop(block.Node);
        }
        StageInput input = Stage.Input;
        for (int i = 0; i < s_props.Length; i++)
        {
            if (!input.WasKeyPressed(s_props[i])) continue;
            if (screen.PropButton(i + 1) is { ActiveInHierarchy: true } button) FocusManager.TapCentre(Stage, button);
        }
        // The ring starts on the board's middle cell whenever it has nowhere else to be.
        if (Stage.Focus.Current is null && !screen.IsBusy && DialogManager.GetInstance()?.IsShow() != true
            && screen.blocks.Count > START_CELL && screen.blocks[START_CELL] is { } cell && Stage.Focus.IsStop(cell.Node, null))
        {
            Stage.Focus.Focus(cell.Node);
        }
    }
}
