/*
 * Runs the ClientRateLimits tests against servers from the shared Postgres fixture.
 */
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ClientRateLimitsOnPostgres(PostgresServerFixture fixture) : ClientRateLimits(fixture), IClassFixture<PostgresServerFixture>;
