using System.Globalization;

namespace NumberTrio.SaveCrashChild;

/// <summary>What game step n writes, so that a reader can tell which step each key came from.</summary>
public static class CrashSteps
{
    public const string BoardKey = "LocalData_OldGame";
    public const string LifeKey = "LocalData_OldLife";
    public const string ScoreKey = "LocalData_OldScore";

    /// <summary>25 numbers, the first the step itself, the rest derived from it.</summary>
    public static string Board(int step) =>
        string.Join(",", Enumerable.Range(0, 25).Select(i => (i == 0 ? step : (step * 31 + i * 17) % 10007).ToString(CultureInfo.InvariantCulture)));

    public static string Life(int step) =>
        string.Join(",", Enumerable.Range(0, 5).Select(i => (i == 0 ? step : (step + i) % 5 - 2).ToString(CultureInfo.InvariantCulture)));

    public static string Score(int step) => step.ToString(CultureInfo.InvariantCulture) + ",0,0";

    /// <summary>The step of the saved score, 0 for a save without one.</summary>
    public static int StepOf(string score) =>
        int.TryParse(score.Split(',')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var step) ? step : 0;
}
