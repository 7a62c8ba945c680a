using NumberTrio.LinkGen.Boards;

namespace NumberTrio.LinkGen.Solving;

/// <summary>
/// How hard a board is, as one score from the exact solver's effort and the look-ahead a person needs
/// (<see cref="PersonSolver"/>): ten points per doubling of the effort, and twenty for every step of look-ahead
/// over the whole board, so that a stall broken by a try one move deep weighs as much as a fourfold effort.
/// A board solved by deduction alone scores by its effort only, which grows with its size.
/// </summary>
/// <param name="Effort">The exact solver's moves to prove the board unique (branches tried and cells deduced).</param>
/// <param name="Person">How a person gets through it.</param>
public sealed record Difficulty(long Effort, PersonResult Person)
{
    public const int POINTS_PER_DOUBLING = 10;
    public const int POINTS_PER_LOOK_AHEAD = 20;

    public int Score => ScoreOf(Effort, Person.LookAhead);

    public static int ScoreOf(long effort, int lookAhead) =>
        (int)Math.Round((POINTS_PER_DOUBLING * Math.Log2(Math.Max(1, effort))) + (POINTS_PER_LOOK_AHEAD * lookAhead));

    /// <summary>Measures the board of <paramref name="solution"/>, proven unique with <paramref name="effort"/>.</summary>
    public static Difficulty Of(LinkSolution solution, long effort, PersonSolver person) => new(effort, person.Solve(solution));
}
