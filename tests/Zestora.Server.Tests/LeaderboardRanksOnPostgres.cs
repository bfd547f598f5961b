/*
 * Runs the tests inherited from LeaderboardRanks against a PostgreSQL server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class LeaderboardRanksOnPostgres(PostgresServerFixture fixture) : LeaderboardRanks(fixture), IClassFixture<PostgresServerFixture>;
