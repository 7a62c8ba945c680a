namespace NumberTrio.Game;

// The table records are filled by the JSON reader field by field, by exact key; a key missing from a
// row leaves its field at 0 or "".

/// <summary>One player level: the experience to exceed before the next level, and the level's reward.</summary>
public sealed class TPlayer
{
    public int ID;
    public int Exp;
    public int Item;
}

/// <summary>A weighted value for new life numbers (Game 01 from "Config/Life", Game 02 from "Config/Life2").</summary>
public sealed class TLife
{
    public int ID;
    public int Number;
    public int Percent;
}

/// <summary>One step of an achievement chain.</summary>
public sealed class TAchive
{
    public int ID;
    public int Type;
    public int Next;
    public int Value;
    public int Item;
    public string Title = "";
    public string Desc = "";
}

/// <summary>A daily task.</summary>
public sealed class TTask
{
    public int ID;
    public int Value;
    public int Item;
    public string Desc = "";
}

/// <summary>One day of the seven-day sign-in cycle.</summary>
public sealed class TActivity
{
    public int ID;
    public int Item;
    public string Desc = "";
}

/// <summary>A sound id and the clip it plays.</summary>
public sealed class TSound
{
    public string ID = "";
    public string Path = "";
}

/// <summary>One text key in every language the game ships.</summary>
public sealed class TLanguage
{
    public string ID = "";
    public string L_ZH_CN = "";
    public string L_ZH_TW = "";
    public string L_EN = "";
    public string L_ID = "";
    public string L_HI = "";
    public string L_PT = "";
    public string L_JP = "";
    public string L_RU = "";
}

/// <summary>The parse target of every table: the resource's array wrapped as the field "Array".</summary>
public sealed class Wrapper<T>
{
    public List<T>? Array;
}
