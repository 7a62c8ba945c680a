/*
 * Checks the grid, its neighbour rules and the A* search on small maps where the right path is
 * known, and then on random maps against an independent breadth-first search. Paths are compared
 * as text made by Trace, for example "0,0 0,1". A new Grid is blocked throughout, so each test
 * must open nodes before a search can cross them. Some tests keep one finder or grid for several
 * searches, to show that what an earlier search left on the nodes does not alter a later result.
 */
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Utils;

public class AStarTests
{
    /// <summary>
    /// Opens each node in turn, because a new grid starts out blocked.
    /// </summary>
    private static Grid Open(int col, int row)
    {
        var grid = new Grid(col, row);
        for (var x = 0; x < col; x++)
            for (var y = 0; y < row; y++) grid.setWalk(x, y, true);
        return grid;
    }

    private static string Trace(List<Node> path) => string.Join(" ", path.Select(n => $"{n.x},{n.y}"));

    [Fact]
    public void New_grid_is_blocked_and_isWalk_is_false_outside()
    {
        var grid = new Grid(3, 2);
        Assert.Equal(3, grid.col);
        Assert.Equal(2, grid.row);
        Assert.False(grid.isWalk(0, 0));
        grid.setWalk(2, 1, true);
        Assert.True(grid.isWalk(2, 1));
        Assert.False(grid.isWalk(3, 1));
        Assert.False(grid.isWalk(-1, 0));
        // The nodes are indexed by column first, then row.
        Assert.Same(grid.nodes[2][1], grid.getNode(2, 1));
    }

    /// <summary>
    /// The grid is left wholly blocked on purpose: a search that starts at its goal returns that
    /// node without asking whether it is walkable.
    /// </summary>
    [Fact]
    public void Start_equal_to_end_is_the_single_start_node_even_when_blocked()
    {
        var grid = new Grid(2, 2);
        var path = new AStar(grid).Find(new AVec2(1, 1), new AVec2(1, 1));
        Assert.Equal("1,1", Trace(path));
    }

    [Fact]
    public void Straight_line_and_a_repeated_search_give_the_same_path()
    {
        // One column wide, so there is just one possible path and no tie between equal routes can
        // change the expected text.
        var grid = Open(1, 3);
        var finder = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        Assert.Equal("0,0 0,1 0,2", Trace(finder.Find(new AVec2(0, 0), new AVec2(0, 2))));
        Assert.Equal("0,0 0,1 0,2", Trace(finder.Find(new AVec2(0, 0), new AVec2(0, 2))));
        Assert.Equal("0,2 0,1 0,0", Trace(finder.Find(new AVec2(0, 2), new AVec2(0, 0))));
    }

    [Fact]
    public void Path_follows_an_L_and_never_crosses_blocked_nodes()
    {
        // Walkable: the bottom row and the right column of a 3 x 3 grid.
        var grid = new Grid(3, 3);
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2) }) grid.setWalk(x, y, true);
        var path = new AStar(grid).Find(new AVec2(0, 0), new AVec2(2, 2));
        Assert.Equal("0,0 1,0 2,0 2,1 2,2", Trace(path));
    }

    /// <summary>
    /// Covers two reasons for failure. First the end itself is blocked; then the end is open, but
    /// the only node between it and the start is not. Both give an empty list, not null.
    /// </summary>
    [Fact]
    public void Blocked_or_separated_end_gives_an_empty_list()
    {
        var grid = Open(3, 1);
        grid.setWalk(2, 0, false);
        Assert.Empty(new AStar(grid).Find(new AVec2(0, 0), new AVec2(2, 0)));
        grid.setWalk(2, 0, true);
        grid.setWalk(1, 0, false);
        Assert.Empty(new AStar(grid).Find(new AVec2(0, 0), new AVec2(2, 0)));
    }

    [Fact]
    public void A_blocked_start_does_not_reuse_the_parent_an_earlier_search_left_on_it()
    {
        var grid = Open(3, 1);
        var finder = new AStar(grid);
        finder.Find(new AVec2(0, 0), new AVec2(2, 0)); // gives (2, 0) the parent (1, 0)
        grid.setWalk(2, 0, false);
        // A blocked start may still be left. The path has to begin at (2, 0), so the parent (1, 0)
        // from the first search must not extend it.
        Assert.Equal("2,0 1,0 0,0", Trace(finder.Find(new AVec2(2, 0), new AVec2(0, 0))));
    }

    [Fact]
    public void Shortest_paths_on_random_grids_take_only_straight_steps_over_walkable_nodes()
    {
        // The fixed seed makes each run try the same 300 grids, so a failure can be repeated.
        var rd = new Random(7);
        for (var run = 0; run < 300; run++)
        {
            int col = rd.Next(1, 8), row = rd.Next(1, 8);
            var grid = new Grid(col, row);
            // Next(0, 4) gives 0 to 3, so about three nodes in four are open.
            for (var x = 0; x < col; x++)
                for (var y = 0; y < row; y++) grid.setWalk(x, y, rd.Next(0, 4) > 0);
            var s = new AVec2(rd.Next(0, col), rd.Next(0, row));
            var e = new AVec2(rd.Next(0, col), rd.Next(0, row));
            // Opened after the random fill, so that an empty path can only mean that the two are
            // separated. They may also be the same node; then the expected length is 0 and the
            // path has one node.
            grid.setWalk(s.x, s.y, true);
            grid.setWalk(e.x, e.y, true);

            var path = new AStar(grid).Find(s, e);
            var expected = BreadthFirstLength(grid, s, e);
            if (expected < 0)
            {
                Assert.Empty(path);
                continue;
            }
            // The search counts steps and the path lists nodes, so 4 steps mean 5 nodes.
            Assert.Equal(expected + 1, path.Count);
            Assert.Equal((s.x, s.y), (path[0].x, path[0].y));
            Assert.Equal((e.x, e.y), (path[^1].x, path[^1].y));
            for (var i = 1; i < path.Count; i++)
            {
                Assert.True(path[i].isWalk);
                // A sum of exactly 1 rules out diagonal moves, jumps and a node repeated in place.
                Assert.Equal(1, Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].y - path[i - 1].y));
            }
        }
    }

    /// <summary>
    /// The sides (0, 1) and (1, 0) are open under each rule. Corner (0, 0) lies between two open
    /// sides, (2, 0) and (0, 2) each touch one blocked side, and (2, 2) touches two. So the strict
    /// rule adds only (0, 0), the one-obstacle rule adds all but (2, 2), and ALWAYS adds all four.
    /// </summary>
    [Theory]
    [InlineData(DiagonalMovement.NEVER, "0,1 1,0")]
    [InlineData(DiagonalMovement.ALWAYS, "0,1 1,0 0,0 2,2 2,0 0,2")]
    [InlineData(DiagonalMovement.ONLYWHENNOOBSTACLES, "0,1 1,0 0,0")]
    [InlineData(DiagonalMovement.IFATMOSTONEOBSTACLE, "0,1 1,0 0,0 2,0 0,2")]
    public void Neighbours_follow_the_diagonal_rule(DiagonalMovement rule, string expected)
    {
        // Around (1, 1): (1, 2) and (2, 1) are blocked, so d1 (up-right) has both sides blocked.
        var grid = Open(3, 3);
        grid.setWalk(1, 2, false);
        grid.setWalk(2, 1, false);
        var neighbours = grid.find(grid.getNode(1, 1), rule);
        // Both sides are sorted, so the order in which the grid lists neighbours is not part of
        // the check.
        Assert.Equal(Order(expected), Order(Trace(neighbours)));
    }

    [Fact]
    public void Manhattan_is_the_default_estimate_and_unknown_types_give_zero()
    {
        var grid = new Grid(1, 1);
        Assert.Equal(7f, new AStar(grid).doCost(3, 4));
        // The cast makes a value outside the types the finder knows, for which the estimate is 0
        // instead of an exception. The default above gives 3 + 4 = 7.
        Assert.Equal(0f, new AStar(grid, DiagonalMovement.NEVER, (HeuristicType)9).doCost(3, 4));
    }

    private static string Order(string trace) => string.Join(" ", trace.Split(' ').Order());

    /// <summary>
    /// Returns the number of straight steps from s to e, 0 when they are equal and -1 when e cannot
    /// be reached. It shares only isWalk with the code under test, so it serves as an independent
    /// reference.
    /// </summary>
    private static int BreadthFirstLength(Grid grid, AVec2 s, AVec2 e)
    {
        var dist = new Dictionary<(int, int), int> { [(s.x, s.y)] = 0 };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue((s.x, s.y));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if (x == e.x && y == e.y) return dist[(x, y)];
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                // isWalk is false outside the grid, so no bounds check is needed. A node keeps its
                // first distance, which is the shortest, as the queue hands nodes out in order of
                // distance.
                if (!grid.isWalk(nx, ny) || dist.ContainsKey((nx, ny))) continue;
                dist[(nx, ny)] = dist[(x, y)] + 1;
                queue.Enqueue((nx, ny));
            }
        }
        return -1;
    }
}
