namespace NumberTrio.Game;

// The two Game 03 tables. The link tool compiles this file in, so the records it writes and checks
// are the ones the game reads.

/// <summary>A Game 03 level: a group of checkpoints that unlock one after the other.</summary>
public sealed class TG003
{
    public int ID;
    public int Lv;
    public int Star;
    public int Count;
    public string Lang = "";
}

/// <summary>A Game 03 checkpoint: one board of the link puzzle.</summary>
public sealed class TG00301
{
    public int ID;
    public int Next;
    public int Level;
    public int G003;
    public int Row;
    public int Col;
    public int Target;
    public string Maps = "";
    public int Award;
}
