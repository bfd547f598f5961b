/*
 * Runs the tests inherited from LeaderboardRanks against a SQLite server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class LeaderboardRanksOnSqlite(SqliteServerFixture fixture) : LeaderboardRanks(fixture), IClassFixture<SqliteServerFixture>;
