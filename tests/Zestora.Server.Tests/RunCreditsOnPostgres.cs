/*
 * Runs the tests inherited from RunCredits against a PostgreSQL server fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class RunCreditsOnPostgres(PostgresServerFixture fixture) : RunCredits(fixture), IClassFixture<PostgresServerFixture>;
