/*
 * Runs the tests inherited from OpenGames against a PostgreSQL server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class OpenGamesOnPostgres(PostgresServerFixture fixture) : OpenGames(fixture), IClassFixture<PostgresServerFixture>;
