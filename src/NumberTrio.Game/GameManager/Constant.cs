namespace NumberTrio.Game.GameManager;

public static class Constant
{
    /// <summary>Diamond price of prop id 1 to 4, read at index id − 1.</summary>
    public static readonly int[] COMMON_CONFIG_PROP = [100, 200, 300, 0];
}
