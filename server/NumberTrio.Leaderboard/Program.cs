/*
 * Builds the service from the command line, which includes creating its table, and then serves
 * until shutdown.
 */
using NumberTrio.Leaderboard;

var app = LeaderboardServer.Build(args);
app.Run();
