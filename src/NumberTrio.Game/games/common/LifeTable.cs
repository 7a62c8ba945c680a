using Microsoft.Extensions.Logging;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The weighted draw of new numbers from a life table ("Config/Life", "Config/Life2"). Every life
/// dealt draws, so the table is walked by index: an enumerator through an interface would be an
/// allocation per draw.
/// </summary>
public static class LifeTable
{
    /// <summary>
    /// One draw: a roll of 1 to the sum of the weights picks the first record whose running sum
    /// reaches it. An empty table, or one without positive weight, yields the roll itself, 1.
    /// </summary>
    public static int Draw(IReadOnlyList<TLife> table, Random rd)
    {
        var sum = 0;
        for (var i = 0; i < table.Count; i++) sum += table[i].Percent;
        var roll = sum < 1 ? 1 : rd.Next(1, sum + 1);
        var running = 0;
        for (var i = 0; i < table.Count; i++)
        {
            running += table[i].Percent;
            if (running >= roll) return table[i].Number;
        }
        return roll;
    }

    /// <summary>
    /// Draws until the number is not 0. A table whose weight lies only on records of 0 would
    /// draw forever; it yields 1 instead, with a warning.
    /// </summary>
    public static int DrawNonZero(IReadOnlyList<TLife> table, Random rd, ILogger log)
    {
        var sum = 0;
        var drawable = false;
        for (var i = 0; i < table.Count; i++)
        {
            var rec = table[i];
            sum += rec.Percent;
            drawable |= rec.Number != 0 && rec.Percent > 0;
        }
        if (sum >= 1 && !drawable)
        {
            log.LogWarning("The life table weighs only numbers of 0; dealing 1");
            return 1;
        }
        int number;
        do
        {
            number = Draw(table, rd);
        }
        while (number == 0);
        return number;
    }
}
